/*
 * Takes the player from the lobby's panels to a match scene. The handlers open and close panels,
 * and the launch methods turn dropdown and toggle choices into the static launch values (GameMode,
 * NoOfPlayer, BatAmount, LocalColor, RoomCode and the join flags) before they load a scene by
 * number. Online launches first pass through CustomAutoLogin, which runs the given action only
 * when the server answers with status 1, and then check the balance. Creating a private table goes
 * over the socket instead, and its answer supplies the RoomCode that the creator later joins with.
 */
using System.Collections;
using System.Globalization;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// The ways to play: computer and pass-and-play, the money table, the quick match and private tables.
public sealed partial class TitleScreen
{
    /// <summary>
    /// These become the dropdown texts, and Fee parses the chosen text back into a number.
    /// Four-player tables stop at 1000.
    /// </summary>
    public static readonly int[] TwoPlayerFees = [20, 50, 100, 200, 300, 500, 1000, 2000, 3000];
    public static readonly int[] FourPlayerFees = [20, 50, 100, 200, 300, 500, 1000];
    public static readonly int[] QuickFees = [10, 20, 50, 100, 200, 300, 500, 1000, 1500, 2000, 3000];

    public Node? PlayWithMoneyUI, QuickMatchUI, PrivateRoomUI, PvtCreateUI, CreatedRoomUI, PvtJoinUI, AIColorUI;
    public Node? UILevelSelection, UIPlayerSelection, UIPlayerColorSelection, TimingUI, ComingSoonUI;
    public Dropdown? dropdownMoneyPlayer, dropdownMoneyAmount, dropdownQuickPlayer, dropdownQuickAmount, dropdownCreatePlayer, dropdownCreateAmount;
    /// <summary>
    /// A toggle's position in its list is the colour number that ColourOf returns, so reordering a
    /// list changes the colours.
    /// </summary>
    public List<Toggle> MoneyColorToggles = [], QuickColorToggles = [], CreateColorToggles = [], PvtJoinColorToggle = [], AIColorToggle = [];
    public Text? txtCreatedRoomCode, txtCreatedRoomInfo;
    public InputField? inpjoinroom;

    /// <summary>Copies a text for the player to paste elsewhere; the desktop puts it on the clipboard.</summary>
    public static Action<string> CopyText { get; set; } = text => Clipboard.Service.SetText(text);

    /// <summary>The share sheet: the desktop copies the text and says so.</summary>
    public static void Share(string title, string text, string subject)
    {
        CopyText(text);
        ToastMessage.Instance.showToastOnUiThread("Copied to the clipboard");
    }

    /// <summary>
    /// The share sheet with a picture attached under <paramref name="pictureName"/>. The desktop's sheet is the
    /// clipboard, which takes the text; the picture has nowhere to go there.
    /// </summary>
    public static void Share(string title, string text, string subject, Sprite? picture, string pictureName) => Share(title, text, subject);

    /// <summary>
    /// Keeps the current positions where they still fit, so filling the lists again does not undo
    /// the player's choices. The player texts here must match those compared in the two change
    /// handlers below.
    /// </summary>
    public void AddValuesInDropDown()
    {
        Fill(dropdownMoneyPlayer, ["1 TO 1", "4 PLAYERS"], keepSelection: true);
        Fill(dropdownMoneyAmount, Texts(TwoPlayerFees), keepSelection: true);
        Fill(dropdownCreatePlayer, ["2", "4"], keepSelection: true);
        Fill(dropdownCreateAmount, Texts(TwoPlayerFees), keepSelection: true);
        Fill(dropdownQuickPlayer, ["1 TO 1"], keepSelection: true);
        Fill(dropdownQuickAmount, Texts(QuickFees), keepSelection: true);
    }

    static string[] Texts(int[] fees) => Array.ConvertAll(fees, f => f.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Swaps the options and returns to the first one when asked to, or when the old position no
    /// longer exists: position 8 of nine fees falls back to 0 in a list of seven. The value is set
    /// without notifying, so refilling does not set off the change handlers, and the shown text is
    /// then refreshed to match the new options.
    /// </summary>
    static void Fill(Dropdown? list, string[] options, bool keepSelection)
    {
        if (list == null) return;
        list.options = [.. options];
        if (!keepSelection || list.value >= options.Length) list.SetValueWithoutNotify(0);
        list.RefreshShownValue();
    }

    /// <summary>
    /// Empty when there is no list or its position lies past the end, so callers can compare or
    /// parse the result without a null check.
    /// </summary>
    static string Choice(Dropdown? list) => list != null && list.value < list.options.Count ? list.options[list.value] : "";

    public void Action_A_Change_Public_PlayerBatAmount() => RefillFees(Choice(dropdownMoneyPlayer) == "4 PLAYERS");
    public void Action_A_Change_Private_PlayerBatAmount() => RefillFees(Choice(dropdownCreatePlayer) == "4");

    // Both panels share one fee rule, so a change on either resets the other's list too.
    void RefillFees(bool four)
    {
        // The selection is dropped on purpose: position 8 means 3000 for two players, a fee that
        // four-player tables do not offer.
        var fees = Texts(four ? FourPlayerFees : TwoPlayerFees);
        Fill(dropdownMoneyAmount, fees, keepSelection: false);
        Fill(dropdownCreateAmount, fees, keepSelection: false);
    }

    /// <summary>Open after 06:00:00 and before 23:59:59, or after 00:00:00 and before 03:00:00, by the server's clock.</summary>
    public static bool IsPlayHours(DateTime serverTime)
    {
        // A server time that was never set counts as closed.
        if (serverTime == default) return false;
        var t = serverTime.TimeOfDay;
        // All bounds are exclusive: 06:00:01 and 02:59:59 are open, while 06:00:00, 03:00:00,
        // 23:59:59 and 00:00:00 are closed.
        return t > new TimeSpan(6, 0, 0) && t < new TimeSpan(23, 59, 59) || t > TimeSpan.Zero && t < new TimeSpan(3, 0, 0);
    }

    /// <summary>
    /// On false the timing panel is already showing, so a caller has only to return. Developer mode
    /// passes at any hour.
    /// </summary>
    bool PlayHoursGate()
    {
        if (ISDeveloperMode) return true;
        if (!IsPlayHours(serverdateTime))
        {
            Show(TimingUI);
            Log("Can't Play");
            return false;
        }
        Log("Can Play");
        return true;
    }

    /// <summary>
    /// Moves the login, sign-up and code panels aside before the lobby is shown.
    /// </summary>
    public void Action_Lobby_Open()
    {
        Tap();
        SlideY(loginUi, 600);
        SlideX(SignupUI, -500);
        SlideX(OtpUI, 500);
        Show(LobbyUI);
    }

    /// <summary>
    /// MatchType must be exactly "QuickMatch" or "PlayWithMoney"; other text passes the gate but
    /// opens nothing. The configuration read is only started here, so the panel can open before the
    /// reply is applied.
    /// </summary>
    public void Action_Open_Random_Money(string MatchType)
    {
        Tap();
        if (!ISDeveloperMode) CheckGameVersion();
        if (!PlayHoursGate()) return;
        if (MatchType == "QuickMatch") Show(QuickMatchUI);
        else if (MatchType == "PlayWithMoney") Show(PlayWithMoneyUI);
    }

    public void Action_Close_Random_Money() { Tap(); Hide(PlayWithMoneyUI); }
    public void Action_Close_Quick_Money() { Tap(); Hide(QuickMatchUI); }
    /// <summary>
    /// The join runs as a callback once the session is confirmed, not within this tap.
    /// </summary>
    public void Action_Join_Random_Money() { Tap(); CustomAutoLogin(OnJoinPublicRoomButtonClick); }
    public void Action_Quick_Random_Money() { Tap(); CustomAutoLogin(OnJoinQuickRoomButtonClick); }

    public void Action_Private_Open()
    {
        CheckGameVersion();
        Tap();
        if (!PlayHoursGate()) return;
        Show(PrivateRoomUI);
    }

    public void Action_Private_Close() { Tap(); Hide(PrivateRoomUI); }
    public void Action_Pvt_Create_Open() { Tap(); Show(PvtCreateUI); }
    public void Action_Pvt_Create_Close() { Tap(); Hide(PvtCreateUI); }
    public void Action_Create_Room() { Tap(); CustomAutoLogin(CreatePrivateRoomAfterAutoLogin); }

    public void Action_Created_RoomClick()
    {
        Tap();
        CopyText(RoomCode ?? "");
    }

    public void Action_Created_RoomShare()
    {
        Tap();
        // Set before the event is sent, because the event takes the shared appsFlyerData.
        appsFlyerData.roomCode = RoomCode ?? "";
        AppsFlyerEventController.ShareComplete(appsFlyerData);
        Share("Ludo Korvine", "Join the room with " + RoomCode, " ");
    }

    public void Action_Created_JoinRoom()
    {
        Tap();
        JoinCreateRoomAction();
    }

    /// <summary>The creator goes to the table it made; the match joins it by <see cref="RoomCode"/>.</summary>
    public void JoinCreateRoomAction()
    {
        // Fee, players, tokens and colour are not set again; the values stored while creating the
        // table are still in the static fields.
        ShowHud();
        SceneManager.LoadScene(3);
    }

    public void Action_Created_Room_Close() { Tap(); Hide(CreatedRoomUI); }

    public void Action_Pvt_Join_Open()
    {
        Tap();
        // Cleared on opening, so a code typed earlier cannot be joined by mistake.
        if (inpjoinroom != null) inpjoinroom.text = "";
        Show(PvtJoinUI);
    }

    public void Action_Pvt_Join_Close() { Tap(); Hide(PvtJoinUI); }
    public void Action_Pvt_Join_Room() { Tap(); CustomAutoLogin(JoinPrivateRoomAfterAutoLogin); }
    public void Action_AIColor_Open() { Tap(); Show(AIColorUI); }
    public void Action_AIClor_Close() { Tap(); Hide(AIColorUI); }

    public void Action_AIColor_OK()
    {
        Tap();
        LocalColor = ColourOf(AIColorToggle, LocalColor);
        GameMode = GAMEMODE.AIMODE;
        ShowHud();
        SceneManager.LoadScene(2);
    }

    /// <summary>
    /// First step of the offline path: mode, then number of players, then colour. An id outside 0
    /// to 3 keeps the current mode but still moves on; 1 gives LOCAL.
    /// </summary>
    public void Action_SelectMode(int id)
    {
        if (id is >= 0 and <= 3) GameMode = (GAMEMODE)id;
        Hide(UILevelSelection);
        Show(UIPlayerSelection);
    }

    public void Action_SelectPlayers(int Count)
    {
        Tap();
        NoOfPlayer = Count;
        Hide(UIPlayerSelection);
        Show(UIPlayerColorSelection);
    }

    /// <summary>
    /// Last step; the id becomes the colour as it is, and scene 2 is the one the computer match
    /// loads too.
    /// </summary>
    public void Action_Select_Color(int id)
    {
        LocalColor = id;
        SceneManager.LoadScene(2);
    }

    /// <summary>
    /// Returns to the first step and changes only panels; the mode and player count stay until they
    /// are chosen again.
    /// </summary>
    public void Action_BackToMain()
    {
        Tap();
        Show(UILevelSelection);
        Hide(UIPlayerSelection);
        Hide(UIPlayerColorSelection);
    }

    public void AAAA_LoadSnakeAndLader()
    {
        if (IsUndermaintenance) return;
        // The server says whether the mode is open; the entry shows its note when it is not.
        node.GetComponent<SnakeAndLadderUI>()?.OnClickSNL();
    }

    public void Action_ComingSoon_Open() { Tap(); Show(ComingSoonUI); }
    public void Action_ComingSoon_Close() { Tap(); Hide(ComingSoonUI); }
    public void Action_Timing_Close() { Tap(); Hide(TimingUI); }

    /// <summary>The position of the last toggle that is on; with none on, the colour stays.</summary>
    public static int ColourOf(List<Toggle> row, int previous)
    {
        var colour = previous;
        // Runs through the whole row without stopping, so with toggles 1 and 3 on the result is 3.
        for (var i = 0; i < row.Count; i++)
            if (row[i].isOn) colour = i;
        return colour;
    }

    /// <summary>Refreshes the session before an online launch; a gone session (status 3) ends it instead.</summary>
    public void CustomAutoLogin(Action onSuccessAction) => StartCoroutine(CustomAutoLoginProcess(onSuccessAction));

    IEnumerator CustomAutoLoginProcess(Action onSuccessAction)
    {
        var call = RestCall.Post("auto_login", AutoLoginForm(), DeveloperField.First);
        yield return call;
        Log("auto_login " + call.Text);
        // Without a reply the launch is dropped and the session kept. A status other than 1 or 3
        // likewise does nothing.
        if (call.Text.Length == 0) yield break;
        var status = RestReply.Parse(call.Text).Status();
        if (status == 3) DeleteSession();
        else if (status == 1) onSuccessAction();
    }

    /// <summary>
    /// Winnings and wallet together; the launch checks measure a fee against this sum.
    /// </summary>
    static float Balance => GameDefaults.WINAMOUNT + GameDefaults.WALLET;

    /// <summary>
    /// The chosen text as a whole number: "500" gives 500, and an empty choice gives 0.
    /// </summary>
    static int Fee(Dropdown? list) => int.TryParse(Choice(list), NumberStyles.Integer, CultureInfo.InvariantCulture, out var fee) ? fee : 0;

    public void OnJoinPublicRoomButtonClick()
    {
        // Must come first: it fills BatAmount, NoOfPlayer and NoOfToken, which are then copied
        // into the join values. The flag set below marks this as a random join rather than a quick
        // one.
        if (!PreparePublicJoin(4, MoneyColorToggles, dropdownMoneyPlayer, dropdownMoneyAmount)) return;
        RandomJoinAmount = BatAmount;
        RandomJoinPlayer = NoOfPlayer;
        QuickTokens = NoOfToken;
        ISRandomJoin = true;
        ShowHud();
        SceneManager.LoadScene(3);
    }

    public void OnJoinQuickRoomButtonClick()
    {
        // The quick match plays with two tokens instead of four and has its own flag, join values
        // and scene.
        if (!PreparePublicJoin(2, QuickColorToggles, dropdownQuickPlayer, dropdownQuickAmount)) return;
        Log("LocalColor " + LocalColor);
        QuickJoinAmount = BatAmount;
        QuickJoinPlayer = NoOfPlayer;
        QuickTokens = NoOfToken;
        ISQuickJoin = true;
        ShowHud();
        SceneManager.LoadScene(4);
    }

    /// <summary>The choices of a public table; false, with the toast, when both wallets together fall short.</summary>
    bool PreparePublicJoin(int tokens, List<Toggle> colours, Dropdown? players, Dropdown? fees)
    {
        // The launch values are written before the balance is checked, so they change even on a
        // refusal; the caller must not load a scene on false.
        GameMode = GAMEMODE.ONLINE;
        NoOfToken = tokens;
        LocalColor = ColourOf(colours, LocalColor);
        GameDefaults.LASTCOLOR = LocalColor;
        // Goes by position: the first entry is "1 TO 1" and means two players. Any other position,
        // or no dropdown, means four.
        NoOfPlayer = players?.value == 0 ? 2 : 4;
        BatAmount = Fee(fees);
        // A fee equal to the balance is allowed: 100 against 100 passes.
        if (BatAmount > Balance)
        {
            ToastMessage.Instance.showToastOnUiThread("Not enough amount in both wallet to play the game.");
            return false;
        }
        Log("NoOfPlayer " + NoOfPlayer);
        Log("BatAmount " + BatAmount);
        return true;
    }

    public void CreatePrivateRoomAfterAutoLogin()
    {
        // Compares the text, not the position, so anything but "4" makes a table for two.
        NoOfPlayer = Choice(dropdownCreatePlayer) == "4" ? 4 : 2;
        BatAmount = Fee(dropdownCreateAmount);
        Log("NoOfPlayer " + NoOfPlayer);
        Log("BatAmount " + BatAmount);
        if (BatAmount > Balance)
        {
            ToastMessage.Instance.showToastOnUiThread("Not enough amount in both wallet to create the game.");
            return;
        }
        NoOfToken = 4;
        LocalColor = ColourOf(CreateColorToggles, LocalColor);
        GameDefaults.LASTCOLOR = LocalColor;
        // The overlay stays up while the server is asked; the answer below takes it down on
        // success and on failure alike.
        ShowHud();
        socket?.Emit("createTable", new Dictionary<string, string>
        {
            ["token"] = GameDefaults.AUTH_KEY,
            ["no_of_players"] = NoOfPlayer.ToString(CultureInfo.InvariantCulture),
            ["room_fee"] = BatAmount.ToString(CultureInfo.InvariantCulture),
            ["no_of_tokens"] = NoOfToken.ToString(CultureInfo.InvariantCulture),
        }, answer =>
        {
            // The answer comes later, so it is ignored when this screen has been disabled in the
            // meantime.
            if (!isActiveAndEnabled) return;
            QuickTokens = NoOfToken;
            var data = answer.Data;
            // The kind is checked first because TryGetProperty throws on anything but an object. A
            // message that is not text becomes empty.
            var message = data.ValueKind == System.Text.Json.JsonValueKind.Object && data.TryGetProperty("message", out var m)
                && m.ValueKind == System.Text.Json.JsonValueKind.String ? m.GetString()! : "";
            Log(" createTable : " + answer + " " + message);
            // Only a JSON number that fits an int counts. A status sent as the text "1" gives -1,
            // which is neither success nor a refusal.
            var status = data.ValueKind == System.Text.Json.JsonValueKind.Object && data.TryGetProperty("status", out var s)
                && s.ValueKind == System.Text.Json.JsonValueKind.Number && s.TryGetInt32(out var n) ? n : -1;
            // Both parts are needed: status 1 with an unusable room code falls through to the
            // failure path.
            if (status == 1 && CreatedRoom(data) is { } room)
            {
                Show(CreatedRoomUI);
                RoomCode = room;
                SetText(txtCreatedRoomCode, room);
                KVRHud.Instance?.HudHideSuccess();
                return;
            }
            // Only a refusal says why; any other answer made no table either, and the overlay must not wait on it.
            if (status == 0) SetText(txtCreatedRoomInfo, message);
            KVRHud.Instance?.HudHideFailed();
        });
    }

    /// <summary>The created table's code: letters and digits as text, or a whole number; anything else is no code to share.</summary>
    static string? CreatedRoom(System.Text.Json.JsonElement data)
    {
        // Needs a JSON object; the caller ensures that by asking only after it has read status 1
        // from the same element.
        if (!data.TryGetProperty("room", out var room)) return null;
        var code = room.ValueKind switch
        {
            System.Text.Json.JsonValueKind.String => room.GetString()!,
            System.Text.Json.JsonValueKind.Number when room.TryGetInt64(out var n) && n >= 0 => n.ToString(CultureInfo.InvariantCulture),
            _ => "",
        };
        // The text "AB12" stays as it is and the number 4071 becomes "4071"; -5, 12.5, "AB-12" or
        // a code of 33 characters gives null.
        return code.Length is > 0 and <= 32 && code.All(char.IsAsciiLetterOrDigit) ? code : null;
    }

    public void JoinPrivateRoomAfterAutoLogin()
    {
        // The table's fee is not known here, so any balance above zero is enough to go on.
        if (Balance <= 0)
        {
            Log("Not enough amount in both wallet to join the game.");
            ToastMessage.Instance.showToastOnUiThread("Not enough amount in both wallet to join the game.");
            return;
        }
        var code = inpjoinroom?.text ?? "";
        // An empty code ends the attempt quietly, with the panel still open and the launch values
        // untouched.
        if (code.Length == 0) return;
        LocalColor = ColourOf(PvtJoinColorToggle, LocalColor);
        GameDefaults.LASTCOLOR = LocalColor;
        // Shares the field a created table uses, so it must be set before the scene loads.
        RoomCode = code;
        ShowHud();
        SceneManager.LoadScene(3);
    }
}

/*
 * Fetches avatar links from the server, shows them as a grid of picture tiles and hands the chosen
 * one on. Show starts ShowImage, which posts the request, replaces the old tiles and starts one
 * download per tile. The Update button then looks for the tile that is switched on, stores its
 * link in GameDefaults.AvatarLink and calls the static selectedAvatar callback. The lists
 * avatarDatas and avatarsLink are cleared and filled together, in the order of the reply. The
 * first picker survives scene loads, and a later copy destroys itself in Awake.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

/// <summary>One tile of the picker: the avatar's picture, its link and a selection switch with a tick.</summary>
public sealed class AvatarData : Component
{
    public Image? avatarImage;
    public Sprite? texture2D;
    public Toggle? selectAvatarToggle;
    public Node? selectAvatarTicImage;
    public string avatarLink = "";

    /// <summary>
    /// The tile must be active by now, because the download runs as a coroutine on it. The tick is
    /// hidden here, so a tile that is to start out selected has to be switched on after this call.
    /// </summary>
    public void addAvatarData(string link)
    {
        avatarLink = link;
        StartCoroutine(LoadAvatar(link));
        selectAvatarTicImage?.SetActive(false);
    }

    public void AvatarToggleChange() => selectAvatarTicImage?.SetActive(selectAvatarToggle?.isOn == true);

    /// <summary>
    /// A link that does not parse, a failed download and data that cannot be decoded each end the
    /// coroutine early, and the tile keeps the picture it was built with.
    /// </summary>
    public IEnumerator LoadAvatar(string link)
    {
        Log("ShowImage : " + link);
        if (!PictureFetch.TryLink(link, out var uri)) yield break;
        var download = PictureFetch.Picture(uri);
        yield return new WaitForTask(download);
        // Reading Result of a faulted or cancelled task would throw, so both are stopped here. A
        // cancelled task has no Exception, which is why the log line allows for null.
        if (!download.IsCompletedSuccessfully)
        {
            Log("avatar : " + download.Exception?.GetBaseException().Message);
            yield break;
        }
        yield return new WaitForSecondsRealtime(1);
        try { texture2D = Sprite.FromEncoded(download.Result, "avatar"); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { Log("avatar : " + e.Message); yield break; }
        if (avatarImage != null) avatarImage.sprite = texture2D;
    }
}

/// <summary>The avatar picker; one per process, kept across scene loads.</summary>
public sealed class AvtarSelectionScreen : Component
{
    public static AvtarSelectionScreen? Instance { get; private set; }
    /// <summary>
    /// Starts as an empty action, so OnUpdateButtonClick can call it without a null check. Being
    /// static, it is not tied to one picker, and a plain assignment replaces whatever was set
    /// before.
    /// </summary>
    public static Action<AvatarData> selectedAvatar = _ => { };

    public Node? avatarCanvas, basement;
    public AvatarData? selectedAvatarData;
    public readonly List<AvatarData> avatarDatas = [];
    public readonly List<string> avatarsLink = [];
    public Text? infoText;

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(node);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(node);
    }

    protected override void OnDestroy()
    {
        // A duplicate that destroys itself in Awake also comes through here, and Instance must
        // then go on pointing at the first picker.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Does not open the picker itself: ShowImage does that once the reply has status 1, so a
    /// failed request leaves a closed picker closed.
    /// </summary>
    public void Show()
    {
        Set(infoText, "");
        StartCoroutine(ShowImage());
    }

    public void Hide()
    {
        Tap();
        avatarCanvas?.SetActive(false);
    }

    public void OnUpdateButtonClick()
    {
        Tap();
        // The copy lets a selectedAvatar callback change avatarDatas without breaking the loop.
        // With no tile switched on, nothing is stored and the picker stays open.
        foreach (var tile in avatarDatas.ToArray())
        {
            if (tile.selectAvatarToggle?.isOn != true) continue;
            selectedAvatarData = tile;
            GameDefaults.AvatarLink = tile.avatarLink;
            selectedAvatar(tile);
            avatarCanvas?.SetActive(false);
        }
    }

    public IEnumerator ShowImage()
    {
        ShowHud();
        var call = RestCall.Post("avatar", new RestForm { { "token", GameDefaults.AUTH_KEY } }, DeveloperField.None);
        yield return call;
        Log("avatar : " + call.Text);
        // An error page is a failed request, not a reply to read.
        if (call.Failed || call.Text.Length == 0)
        {
            HudHide();
            yield break;
        }
        var reply = RestReply.Parse(call.Text);
        if (reply.Status() != 1)
        {
            HudHide();
            yield break;
        }
        // Reached only after a good reply, so a failed reload keeps the tiles already there. The
        // selection is dropped along with its tile, or it would refer to a destroyed one.
        foreach (var tile in avatarDatas)
        {
            if (selectedAvatarData == tile) selectedAvatarData = null;
            Destroy(tile.node);
        }
        avatarDatas.Clear();
        avatarsLink.Clear();
        // Open before the tiles are made: a closed picker could not start their downloads.
        avatarCanvas?.SetActive(true);
        foreach (var e in reply.Obj("data").Array("avatar"))
        {
            var link = e is JsonValue ? RestReply.AsText(e, "avatar") : throw new ReplyFormatException("an avatar link is not a text");
            var tile = Tile(basement, basement?.GetComponent<ToggleGroup>());
            // Read before the tile joins the list, so the first tile gets index 0.
            var k = avatarDatas.Count;
            tile.node.Pivot = new System.Numerics.Vector2(0, 1);
            // Four tiles to a row, 121 apart across and 108 apart down. For k = 6 the column is 6
            // % 4 = 2 and the row is 6 / 4 = 1, which gives P(242) and -P(108).
            tile.node.Pin(0, 1, P(k % 4 * 121), -P(k / 4 * 108));
            avatarsLink.Add(link);
            tile.node.SetActive(true);
            tile.addAvatarData(link);
            avatarDatas.Add(tile);
            // Marks the player's present picture. This has to follow addAvatarData, which hides
            // the tick that the switch's listener shows again.
            if (link == GameDefaults.PROFILEPIC)
            {
                selectedAvatarData = tile;
                tile.selectAvatarToggle!.isOn = true;
            }
        }
        HudHide();
    }

    /// <summary>
    /// Builds a tile with a stock picture that stands until LoadAvatar replaces it. The AvatarData
    /// component is added last because it is handed the image, the switch and the tick made before
    /// it.
    /// </summary>
    static AvatarData Tile(Node? parent, ToggleGroup? group)
    {
        var n = new Node("avatar") { Size = P(96, 96) };
        n.SetParent(parent);
        var ring = n.AddComponent<Shape>(s => s.style = new ShapeStyle { Kind = ShapeKind.Ellipse, Fill = [Palette.Well], Stroke = Palette.PanelEdge, StrokeWidth = P(2) });
        var face = new Node("face", n).Stretch(P(6), P(6), P(6), P(6));
        var image = face.AddComponent<Image>(i => { i.sprite = Art.Sprite("avatar-tiger"); i.preserveAspect = true; i.raycastTarget = false; });
        var tick = new Node("tick", n) { Size = P(30, 30), Pivot = new System.Numerics.Vector2(1, 0) }.Pin(1, 0);
        tick.AddComponent<Shape>(s => s.style = new ShapeStyle { Kind = ShapeKind.Ellipse, Fill = [Palette.Green], Stroke = Palette.TextMain, StrokeWidth = P(2) });
        tick.AddComponent<Tick>(t => t.color = SkiaSharp.SKColors.White);
        var toggle = n.AddComponent<Toggle>(t => { t.targetGraphic = ring; t.colors = null; });
        if (group != null) toggle.group = group;
        return n.AddComponent<AvatarData>(a =>
        {
            a.avatarImage = image;
            a.selectAvatarToggle = toggle;
            a.selectAvatarTicImage = tick;
            // One listener changes both the tick and the ring, so the two cannot disagree: a gold
            // ring of width 3 when on, the panel's edge colour and width 2 when off.
            toggle.onValueChanged.Add(on =>
            {
                a.AvatarToggleChange();
                ring.style = ring.style with { Stroke = on ? Palette.Gold : Palette.PanelEdge, StrokeWidth = P(on ? 3 : 2) };
            });
        });
    }

    public static AvtarSelectionScreen Build(Node parent)
    {
        var holder = new Node("AvtarSelectionScreen", parent).Stretch();
        return holder.AddComponent<AvtarSelectionScreen>(a =>
        {
            var grid = new Node("basement") { Size = P(460, 320) };
            // The player may switch the chosen tile off again and so have none selected, a case
            // OnUpdateButtonClick allows for.
            grid.AddComponent<ToggleGroup>(g => g.allowSwitchOff = true);
            a.basement = grid;
            a.infoText = ErrorLine().Named("infoText");
            a.avatarCanvas = Dialog("Avatar", a.Hide, Label("Choose your picture", FieldLabel), grid, a.infoText.node,
                PrimaryButton("Update", a.OnUpdateButtonClick).Named("OnUpdateButtonClick").node).Named("avatarCanvas");
            a.avatarCanvas.SetActive(false);
            holder.Add(a.avatarCanvas);
        });
    }
}

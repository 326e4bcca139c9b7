/*
 * Asks the player for a full name, posts it as profile_update and, on a reply of status 1, stores
 * the name and its validity in GameDefaults and opens the withdrawal panel. Build makes the dialog
 * hidden and wires its two buttons to the component's methods. The Update button goes through
 * OnUpdateNameButtonClick, which stops an empty box and otherwise starts the UpdateName coroutine.
 * Any other status leaves the dialog open with the server's message in it.
 */
using System.Collections;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

/// <summary>The full name that payouts are made out to; an accepted name leads on to the withdrawal panel.</summary>
public sealed class UpdateProfile : Component
{
    public static UpdateProfile? Instance { get; private set; }

    public Node? canvas, updateNameUI;
    public Text? messageName;
    public InputField? inpName;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only while it still points here, so destroying an older component
        // leaves a newer one registered.
        if (Instance == this) Instance = null;
    }

    public void ShowName()
    {
        canvas?.SetActive(true);
        updateNameUI?.SetActive(true);
    }

    public void HideName()
    {
        canvas?.SetActive(false);
        updateNameUI?.SetActive(false);
    }

    public void OnUpdateNameButtonClick()
    {
        Tap();
        if (Of(inpName).Length == 0) Set(messageName, "Please enter valid name");
        else StartCoroutine(UpdateName(Of(inpName)));
    }

    public void OnCloseNameButtonClick()
    {
        Tap();
        HideName();
    }

    public IEnumerator UpdateName(string name)
    {
        var call = RestCall.Post("profile_update", new RestForm
        {
            { "session-data", GameDefaults.SESSION_DATA },
            { "token", GameDefaults.AUTH_KEY },
            { "name", name },
        }, DeveloperField.None);
        yield return call;
        Log("profile_update" + call.Text);
        var reply = RestReply.Parse(call.Text);
        if (reply.Status() == 1)
        {
            Set(messageName, reply.Message());
            var details = CashFree_PayU_UI.Third(reply);
            var valid = details.JsonBool("isNameValid");
            // The stored name is the one in the reply, not the one typed, and it is set before the
            // title screen is told to show it.
            GameDefaults.FULLNAME = details.Text("name");
            TitleScreen.Instance?.ShowFullName();
            GameDefaults.IsNameValid = valid;
            Log("isAddressValid : " + (details.Has("isAddressValid") ? details.Text("isAddressValid") : ""));
            HideName();
            if (TitleScreen.Instance is { } title)
            {
                title.SetUserWinBalance();
                title.WithdrwalUI?.SetActive(true);
            }
            Toast(reply.Message());
        }
        else Set(messageName, reply.Message());
    }

    public static UpdateProfile Build(Node canvas)
    {
        var holder = new Node("UpdateProfile", canvas).Stretch();
        return holder.AddComponent<UpdateProfile>(u =>
        {
            u.inpName = Input("Full name as on your bank account").Named("inpName");
            u.messageName = ErrorLine().Named("messageName");
            u.updateNameUI = Dialog("Your name", u.OnCloseNameButtonClick,
                Label("Payouts are made out to this name.", Body.With(Palette.TextMuted)),
                Label("Full name", FieldLabel), u.inpName.node, u.messageName.node,
                PrimaryButton("Update", u.OnUpdateNameButtonClick).Named("OnUpdateNameButtonClick").node).Named("updateNameUI");
            // Both fields name the same node here, so ShowName and HideName set one node twice to
            // the same state.
            u.canvas = u.updateNameUI;
            holder.Add(u.updateNameUI);
            // Must come after the two assignments above: HideName skips null fields and would
            // leave the dialog visible.
            u.HideName();
        });
    }
}

using Korvine.Client.Ludo.Ui;
using Korvine.Engine;

namespace Korvine.Client.Ludo;

/// <summary>One result row of the loss panel.</summary>
public sealed class LosserUI
{
    public Node Parent = null!;
    public Text txtName = null!;
    public Text txtWinamount = null!;
    public FaceImage ProfilePic = null!;
}

/// <summary>The results panel of a Ludo match: the win panel with the rank, or the loss panel with its rows.</summary>
public sealed partial class WinLossScreen : Component
{
    public static WinLossScreen? Instance { get; private set; }
    public Node WinUI = null!;
    public Text txtwinuserrank = null!;
    public Text txtwinuseramount = null!;
    public Text txtwinroomcode = null!;
    public Text? txtwintotalwin, txtwintotalloss;
    public FaceImage? WinCoin;
    public List<Face> WinSprite = [];
    public ParticleSystem WinParticle = null!;
    public Node LossUI = null!;
    public List<LosserUI> lossers = [];
    public Text txtlossroomcode = null!;

    /// <summary>Stored match totals for the variant that shows them: plain stored integers, 0 when absent.</summary>
    public static Func<string, int> StoredInt { get; set; } = key => PlayerPrefs.GetInt(key, 0);

    protected override void OnEnable() => Instance = this;
    protected override void OnDisable() { if (Instance == this) Instance = null; }

    public void ShowLocalWinnerLosser(List<int> winners, int LOCALPLAYERID, List<PlayerUI> UIPlayer, int noofplayer)
    {
        txtwinuseramount.text = "";
        txtwinroomcode.text = "";
        foreach (var row in lossers) row.txtWinamount.text = "";

        var place = winners.IndexOf(LOCALPLAYERID);
        if (place is >= 0 and < 3)
        {
            WinUI.SetActive(true);
            WinParticle.Play();
            txtwinuserrank.text = place switch
            {
                0 => noofplayer is 2 or 3 ? "You are Winner" : "1st Winner",
                1 => "2nd Winner",
                _ => "3rd Winner",
            };
            return;
        }

        LossUI.SetActive(true);
        txtlossroomcode.text = "";
        if (noofplayer != 4)
        {
            lossers[1].Parent.SetActive(false);
            lossers[2].Parent.SetActive(false);
        }
        var rows = winners.Count == 1 ? 1 : Math.Min(winners.Count, 3);
        for (var k = 0; k < rows; k++) CopySeat(lossers[k], UIPlayer[winners[k]]);
        CopySeat(lossers[3], UIPlayer[LOCALPLAYERID]);
        StackRows();
    }

    /// <summary>Closes up the rows left shown, so that a hidden row leaves no gap.</summary>
    void StackRows()
    {
        if (lossers.Count == 0) return;
        var top = firstRowY;
        var step = lossers.Count > 1 ? rowStep : 0;
        // The rows shown sit in the middle of the space the full list would take.
        top -= (lossers.Count - lossers.Count(r => r.Parent.activeSelf)) * step / 2;
        var k = 0;
        foreach (var row in lossers)
        {
            if (!row.Parent.activeSelf) continue;
            row.Parent.LocalPosition = new System.Numerics.Vector2(row.Parent.LocalPosition.X, top - k++ * step);
        }
    }

    /// <summary>Distance between result rows, taken from the scene's own spacing when it wakes.</summary>
    float rowStep = 230, firstRowY;

    protected override void Awake()
    {
        if (lossers.Count > 0) firstRowY = lossers[0].Parent.LocalPosition.Y;
        if (lossers.Count > 1) rowStep = lossers[0].Parent.LocalPosition.Y - lossers[1].Parent.LocalPosition.Y;
    }

    static void CopySeat(LosserUI row, PlayerUI seat)
    {
        row.txtName.text = seat.txtPlayerName.text;
        row.ProfilePic.sprite = seat.ProfilePic.sprite;
    }

    public void ShowWinner(int id, int amount, string roomid)
    {
        if (WinCoin != null && id >= 1 && id <= WinSprite.Count) WinCoin.sprite = WinSprite[id - 1];
        if (id is >= 1 and <= 3)
        {
            txtwinuserrank.text = id switch { 1 => "1st Winner", 2 => "2nd Winner", _ => "3rd Winner" };
            WinParticle.Play();
        }
        txtwinuseramount.text = "you've won " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins";
        if (txtwintotalwin != null) txtwintotalwin.text = StoredInt("totalwin").ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtwintotalloss != null) txtwintotalloss.text = StoredInt("totalloss").ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

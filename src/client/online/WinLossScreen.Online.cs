using System.Globalization;
using Korvine.Client.Core;
using Korvine.Client.Ludo.Ui;
using Korvine.Client.Online;
using Korvine.Engine;
using OnlinePlayClasses;

namespace Korvine.Client.Ludo;

/// <summary>The online entries of the results panel: the win view for a paid place, else the ranked rows.</summary>
public sealed partial class WinLossScreen
{
    static readonly string[] places = ["", "1st", "2nd", "3rd", "4th"];

    /// <summary>The four-token entry. Only a four-player table pays second and third places.</summary>
    public void ShowLocalWinnerLosserOnline(List<GameData> gamedata, int localplayerid, List<PlayerUI> UIPlayer, int noofplayer)
    {
        var room = OnLineGameManager.Instance?.rootObject.table.room ?? "";
        Begin(room);
        var mine = gamedata.FirstOrDefault(r => r.player_index == localplayerid && r.rank != 0);
        var title = (mine?.rank, noofplayer) switch
        {
            (1, 4) => "1st Winner",
            (1, _) => "You are Winner",
            (2, 4) => "2nd Winner",
            (3, 4) => "3rd Winner",
            _ => null,
        };
        if (mine is not null && title is not null) { ShowWin(title, mine.amount); return; }
        var rows = Ranked(gamedata, noofplayer, room);
        if (noofplayer == 2) FillTwo(rows, localplayerid, UIPlayer);
        else if (noofplayer == 3)
        {
            // Row 1 leaves the panel for good; the three places fill the rows left.
            if (lossers.Count == 4) { lossers[1].Parent.SetActive(false); lossers.RemoveAt(1); }
            for (var k = 0; k < lossers.Count; k++)
            {
                lossers[k].Parent.SetActive(k < rows.Count);
                if (k < rows.Count) { Fill(lossers[k], rows[k], UIPlayer); Log(rows[k].name); }
            }
        }
        else
            for (var k = 0; k < lossers.Count; k++)
            {
                lossers[k].Parent.SetActive(k < rows.Count);
                if (k < rows.Count) Fill(lossers[k], rows[k], UIPlayer);
            }
        StackRows();
    }

    /// <summary>The two-token entry: only first place of a two-player table is named.</summary>
    public void ShowTwoTokenWinnerLosserOnline(List<GameData> gamedata, int localplayerid, List<PlayerUI> UIPlayer, int noofplayer)
    {
        var room = TwoTokenGame.Instance?.rootObject.table.room ?? "";
        Begin(room);
        var mine = gamedata.FirstOrDefault(r => r.player_index == localplayerid && r.rank != 0);
        if (mine is { rank: 1 })
        {
            ShowWin(noofplayer == 2 ? "1st Winner" : txtwinuserrank.text, mine.amount);
            return;
        }
        var rows = Ranked(gamedata, noofplayer, room);
        if (noofplayer == 2) FillTwo(rows, localplayerid, UIPlayer);
        // A larger table's loss view names only the room.
        else foreach (var row in lossers) row.Parent.SetActive(false);
        StackRows();
    }

    void Begin(string room)
    {
        txtwinuseramount.text = "";
        txtwinroomcode.text = "Room Code : " + room;
        foreach (var row in lossers) row.txtWinamount.text = "";
    }

    void ShowWin(string title, int amount)
    {
        WinUI.SetActive(true);
        txtwinuserrank.text = title;
        txtwinuseramount.text = "You are a winner of " + amount.ToString(CultureInfo.InvariantCulture) + " credits";
        WinParticle.Play();
    }

    /// <summary>Shows the loss view and orders the rows by place, giving the unplaced ones the places after the table's size.</summary>
    List<GameData> Ranked(List<GameData> gamedata, int noofplayer, string room)
    {
        LossUI.SetActive(true);
        txtlossroomcode.text = "Room Code : " + room;
        var next = noofplayer;
        foreach (var row in gamedata)
            if (row.rank == 0) row.rank = next++;
        var sorted = gamedata.OrderBy(r => r.rank).ToList();
        if (noofplayer == 2) foreach (var row in sorted) Log(row.name + " " + row.rank.ToString(CultureInfo.InvariantCulture));
        return sorted.Take(Math.Max(noofplayer, 2)).ToList();
    }

    void FillTwo(List<GameData> rows, int localplayerid, List<PlayerUI> UIPlayer)
    {
        if (lossers.Count < 4 || rows.Count < 2) return;
        lossers[1].Parent.SetActive(false);
        lossers[2].Parent.SetActive(false);
        lossers[0].Parent.SetActive(true);
        lossers[3].Parent.SetActive(true);
        Fill(lossers[0], rows[0], UIPlayer);
        lossers[3].txtName.text = GameDefaults.USERNAME;
        lossers[3].txtWinamount.text = rows[1].amount.ToString(CultureInfo.InvariantCulture);
        if (localplayerid >= 0 && localplayerid < UIPlayer.Count) lossers[3].ProfilePic.sprite = UIPlayer[localplayerid].ProfilePic.sprite;
        Caption(lossers[3], "You");
    }

    static void Fill(LosserUI row, GameData data, List<PlayerUI> UIPlayer)
    {
        row.txtName.text = data.name;
        row.txtWinamount.text = data.amount.ToString(CultureInfo.InvariantCulture);
        if (data.player_index >= 0 && data.player_index < UIPlayer.Count) row.ProfilePic.sprite = UIPlayer[data.player_index].ProfilePic.sprite;
        Caption(row, data.rank == 1 ? "Winner" : data.rank < places.Length ? places[data.rank] : "");
    }

    // The row's caption follows the place it shows, since the rows shown depend on the table's size.
    static void Caption(LosserUI row, string text)
    {
        if (row.Parent.Find("Caption")?.GetComponent<Text>() is { } caption) caption.text = text;
    }

    static void Log(string m) => GameDefaults.MyLog(m);
}

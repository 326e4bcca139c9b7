/*
 * Shows the state of the disc game and keeps none of its own beyond the text in its labels. Start
 * subscribes to static events of ScoreManager and Manager, and their handlers read the current
 * values back from those instances and write them into the labels. Labels and nodes are checked
 * for null before use, so a scene may leave some out. OnDestroy removes the same four handlers.
 */
using System.Globalization;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Dormant.Disc;

/// <summary>The disc game's HUD: whose turn, the scores and counts, fouls and the result.</summary>
public sealed class UIManager : Component
{
    public const string Draw = "D R A W";

    public Text? playerTurnText;
    public Node? slider, sliderP1, sliderP2;
    public Node? topBar, topBarP1, topBarP2;
    public Text? player1Score, player2Score, p1_PieceCount, p2_PieceCount;
    public Text? player1Name, player2Name;
    public InputField? player1TF, player2TF;
    public Button? doneBtn;
    public Node? winLoseScreen;
    public Text? winnerName, looserName, winnerScore, looserScore;
    public Node? MainScreen;

    public string Getplayer1Name => player1Name?.text ?? "";
    public string Getplayer2Name => player2Name?.text ?? "";

    protected override void Start()
    {
        // The foul notice is the scene's fixed toast; a scene without one gets it here.
        if (!Toast.instance) Toast.Create("FOUL");
        ScoreManager.ScoreUpdated += UpdateScoreUI;
        ScoreManager.MatchOver += MatchOver;
        Manager.ChangeTurnEvent += UpdateTurn;
        Manager.OnFoul += Foul;
        // Called by hand because the event is raised on a change of turn, and the opening turn has
        // none.
        UpdateTurn();
        if (Settings.instance is { isPracticeMode: true }) PracticeMode_HideUI();
    }

    /// <summary>
    /// The events are static, so a handler left behind would keep this HUD referenced and go on
    /// calling it after the scene is gone.
    /// </summary>
    protected override void OnDestroy()
    {
        ScoreManager.ScoreUpdated -= UpdateScoreUI;
        ScoreManager.MatchOver -= MatchOver;
        Manager.ChangeTurnEvent -= UpdateTurn;
        Manager.OnFoul -= Foul;
    }

    public void UpdateTurn()
    {
        // Without a Manager the HUD shows player one's turn.
        var turn = Manager.instance?.whosTurn ?? 1;
        if (playerTurnText != null) playerTurnText.text = "Player " + turn.ToString(CultureInfo.InvariantCulture) + " Turns.";
        if (slider != null) slider.LocalRotation = turn == 1 ? sliderP1?.LocalRotation ?? 0 : 180;
        // From here on the top bar moves to the active player's side, which happens only when
        // Settings exists and asks for it.
        if (Settings.instance is not { rePositionHUD: true } || topBar == null) return;
        var pose = turn == 1 ? topBarP1 : topBarP2;
        if (pose == null) return;
        if (pose.GetComponent<Anchors>() is { } from)
        {
            // Anchors are copied when the pose has them, and the bar gains the component if it
            // lacks one; a pose without them leaves the bar's own in place.
            var to = topBar.GetComponent<Anchors>() ?? topBar.AddComponent<Anchors>();
            (to.min, to.max, to.offsetMin, to.offsetMax) = (from.min, from.max, from.offsetMin, from.offsetMax);
        }
        topBar.LocalPosition = pose.LocalPosition;
        topBar.Size = pose.Size;
        topBar.LocalRotation = pose.LocalRotation;
        // Must follow the copy of LocalPosition, which would otherwise overwrite this Y.
        if (turn == 2) topBar.Position = new(topBar.Position.X, 0);
    }

    public void UpdateScoreUI()
    {
        var s = ScoreManager.instance;
        if (s == null) return;
        if (player1Score != null) player1Score.text = s.PlayerOneScore.ToString(CultureInfo.InvariantCulture);
        if (player2Score != null) player2Score.text = s.PlayerTwoScore.ToString(CultureInfo.InvariantCulture);
        if (p1_PieceCount != null) p1_PieceCount.text = string.Format(CultureInfo.InvariantCulture, "0{0} / 08", s.whitePotted);
        if (p2_PieceCount != null) p2_PieceCount.text = string.Format(CultureInfo.InvariantCulture, "0{0} / 08", s.blackPotted);
    }

    // The winner is whoever has more points, whichever colour ran out.
    public void MatchOver(int playerID)
    {
        var s = ScoreManager.instance;
        if (s == null) return;
        // AddScore adds the last pot before raising the event, so these are the final points.
        int one = s.PlayerOneScore, two = s.PlayerTwoScore;
        if (one == two)
        {
            Set(winnerName, Draw);
            Set(looserName, Draw);
            Set(winnerScore, one.ToString(CultureInfo.InvariantCulture));
            Set(looserScore, two.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // Deductions can let the other side win: all six whites give 30, two fouls of 5 leave
            // 20, and five blacks at 25 beat that.
            var firstWins = one > two;
            Set(winnerName, firstWins ? Getplayer1Name : Getplayer2Name);
            Set(looserName, firstWins ? Getplayer2Name : Getplayer1Name);
            Set(winnerScore, Math.Max(one, two).ToString(CultureInfo.InvariantCulture));
            Set(looserScore, Math.Min(one, two).ToString(CultureInfo.InvariantCulture));
        }
        winLoseScreen?.SetActive(true);
    }

    /// <summary>
    /// Lets the result screen work with some labels missing.
    /// </summary>
    static void Set(Text? t, string value)
    {
        if (t != null) t.text = value;
    }

    public void Foul(Node player) => Toast.instance?.ShowToast("FOUL");

    public void PracticeMode_HideUI()
    {
        // The labels turn transparent but stay active, so UpdateScoreUI goes on writing to them.
        foreach (var t in new[] { player2Score, p2_PieceCount, player2Name })
            if (t != null) t.color = t.color.WithAlpha(0);
    }

    public void PieceBackonBoard(Piece piece) => Debug.Log("Piece " + piece.name + " is back on board due to FOUL");

    public void OnClick_DoneBtn()
    {
        // Copies what was typed into the name labels, which MatchOver reads for the result; a
        // missing field gives an empty name.
        if (player1Name != null) player1Name.text = player1TF?.text ?? "";
        if (player2Name != null) player2Name.text = player2TF?.text ?? "";
    }
}

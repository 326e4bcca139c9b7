/*
 * Holds the parts of a seat panel for other code to fill in and drive, with small methods for the
 * lives row and the turn clock. The null! fields must be assigned before those methods run.
 */
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;

namespace Korvine.Client.Ludo;

/// <summary>One seat panel: picture, name, lives, turn clock, die and the faces rolled this turn.</summary>
public sealed class PlayerUI : Component
{
    public Node Parent = null!;
    public FaceImage profilebg = null!;
    public FaceImage profilering = null!;
    public FaceImage ProfilePic = null!;
    public FaceImage profileboard = null!;
    public FaceImage Scorebg = null!;
    public Text Timertext = null!;
    public List<FaceImage> Health = [];
    public Face HealthOn = null!, HealthOff = null!;
    public List<Face> DiceVal = [];
    public List<Face> DiceAni = [];
    public FaceImage DiceImage = null!;
    public Face DefaultDiceSprite = null!;
    public Text txtPlayerName = null!;
    public FaceImage LeftImage = null!;
    public List<FaceImage> imgDiceHistory = [];
    public ParticleSystem HomeParticle = null!;

    public void SetLife(int id)
    {
        // Lights the first id hearts: with three hearts and id 2, the last is off. Zero or less
        // turns them all off.
        for (var i = 0; i < Health.Count; i++) Health[i].sprite = i < id ? HealthOn : HealthOff;
    }

    public void showTimer()
    {
        // Cleared before showing, so the previous turn's text does not reappear.
        Timertext.text = "";
        Timertext.node.SetActive(true);
    }

    public void hideTimer() => Timertext.node.SetActive(false);
}

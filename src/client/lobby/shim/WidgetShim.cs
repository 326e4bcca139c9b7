// Stand-ins for widgets that are being written elsewhere; removed once those land.
namespace Korvine.Engine;

public sealed class InputField : Graphic
{
    string value = "";
    public string placeholder = "";
    public readonly UIEvent<string> onValueChanged = [];
    public readonly UIEvent<string> onEndEdit = [];
    public bool interactable = true;
    public bool isFocused => false;
    /// <summary>
    /// Assigning the text already held raises no event, so a listener that writes the same text
    /// back does not loop. The new text is stored before the event, so listeners can read it here.
    /// </summary>
    public string text { get => value; set { if (this.value == value) return; this.value = value ?? ""; onValueChanged.Invoke(this.value); } }
    public void SetTextWithoutNotify(string s) => value = s ?? "";
    protected override void Draw(SkiaSharp.SKCanvas canvas, SkiaSharp.SKRect rect) { }
}

public sealed class Toggle : Selectable
{
    bool on;
    public readonly UIEvent<bool> onValueChanged = [];
    /// <summary>
    /// Listeners hear real changes only, after the new state is stored.
    /// </summary>
    public bool isOn { get => on; set { if (on == value) return; on = value; onValueChanged.Invoke(value); } }
    public void SetIsOnWithoutNotify(bool value) => on = value;
}

public sealed class Dropdown : Selectable
{
    int selected;
    public List<string> options = [];
    public Text? captionText;
    public readonly UIEvent<int> onValueChanged = [];
    /// <summary>
    /// The caption is refreshed before the event, so a listener already finds the new choice shown.
    /// </summary>
    public int value { get => selected; set { if (selected == value) return; selected = value; RefreshShownValue(); onValueChanged.Invoke(value); } }
    public void SetValueWithoutNotify(int v) { selected = v; RefreshShownValue(); }
    /// <summary>
    /// An index past the end shows an empty caption: 2 selected with two options gives "". Filling
    /// the options does not come through here, so call this after changing them.
    /// </summary>
    public void RefreshShownValue() { if (captionText != null) captionText.text = selected < options.Count ? options[selected] : ""; }
}

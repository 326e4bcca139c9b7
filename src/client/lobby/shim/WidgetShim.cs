// Stand-ins for the widget kit and the socket client that are being written elsewhere; removed once those land.
using System.Text.Json;
using Korvine.Engine;

namespace Korvine.Engine;

public sealed class InputField : Component
{
    public string text = "";
    public Action<string>? onEndEdit;
    public bool isFocused;
}

public sealed class Toggle : Component
{
    bool on;
    public Action<bool>? onValueChanged;
    public bool isOn { get => on; set { if (on == value) return; on = value; onValueChanged?.Invoke(value); } }
    public void SetIsOnWithoutNotify(bool value) => on = value;
}

public sealed class Dropdown : Component
{
    public List<string> options = [];
    public int value;
    public Action<int>? onValueChanged;
    public string captionText = "";
    public void RefreshShownValue() => captionText = value < options.Count ? options[value] : "";
    public void Select(int index) { value = index; RefreshShownValue(); onValueChanged?.Invoke(index); }
}


using Korvine.Engine;

namespace Korvine.Client.Core;

public sealed partial class ToastMessage
{
    Text? label;
    Node? pill;

    static ToastMessage Create()
    {
        var n = new Node("ToastMessage");
        Node.DontDestroyOnLoad(n);
        var toast = n.AddComponent<ToastMessage>();
        toast.pill = new Node("toast", n);
        toast.label = toast.pill.AddComponent<Text>();
        toast.pill.SetActive(false);
        return toast;
    }

    partial void Display(string? text)
    {
        if (label != null) label.text = text ?? "";
        pill?.SetActive(text != null);
    }
}

/*
 * Builds the KYC form and the code panel in code and hands their nodes to the handler's fields,
 * which the other half of the class reads and writes. The birth date is typed into one invisible
 * input, while eight boxes drawn in its place show the figures. Typing and focus changes both call
 * OnRemoveFoucsOf_InputFiled, which repaints the boxes and decides whether Submit is enabled.
 * Inputs are created before the dialogs that hold them, and the date input before DateBoxes, which
 * takes it as given.
 */
using System.Numerics;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Wallet;

public sealed partial class KycHandler
{
    public static KycHandler Build(Node canvas)
    {
        var holder = new Node("KycHandler", canvas).Stretch();
        return holder.AddComponent<KycHandler>(k =>
        {
            k.PAN_Inp = Input("PAN, e.g. ABCDE1234F", ContentType.Standard, 10).Named("PAN_Inp");
            // Each edit passes through OnValueChange, which turns the PAN into capitals as it is
            // typed.
            k.PAN_Inp.onValueChanged.Add(_ => k.OnValueChange());
            k.fullName = Input("Name as on the PAN").Named("fullName");
            k.aadharInp = Input("Aadhaar number", ContentType.Digits, 12).Named("aadharInp");
            k.dateOfBirthInp = Input("", ContentType.Digits, 8).Named("dateOfBirthInp");
            // Hooked up before the boxes exist; until DateBoxes fills dobLables, the handler's
            // loop over them has nothing to paint.
            k.dateOfBirthInp.onValueChanged.Add(_ => k.OnRemoveFoucsOf_InputFiled());
            k.infoText = ErrorLine().Named("infoText");
            k.submitKyc = PrimaryButton("Submit", k.OnSubmitButtonClick).Named("OnSubmitButtonClick");
            k.kycUI = Dialog("KYC", k.OnCloseButtonClick,
                Label("Full name", FieldLabel), k.fullName.node,
                Label("PAN", FieldLabel), k.PAN_Inp.node,
                Label("Aadhaar", FieldLabel), k.aadharInp.node,
                Label("Date of birth", FieldLabel), DateBoxes(k),
                k.infoText.node,
                EvenRow(52, 12, SecondaryButton("Verify by code", k.showKycOtpUi).Named("showKycOtpUi").node, k.submitKyc.node),
                SecondaryButton("Submit with Aadhaar", k.OnSubmitAdharButtonClick).Named("OnSubmitAdharButtonClick").node).Named("kycUI");
            k.kycUI.SetActive(false);

            k.kycOtp = Input("Code", ContentType.Digits, 6).Named("kycOtp");
            // The client asks for no code itself: resending opens the panel afresh, which starts the countdown over.
            k.btnotpresend = SecondaryButton("RESEND", k.showKycOtpUi).Named("btnotpresend");
            var spinner = new Node("kycOtpLoading") { Size = P(508, 24) };
            var wait = Label("Waiting for the code...", Secondary, TextAnchor.MiddleCenter);
            wait.node.SetParent(spinner);
            wait.node.Stretch();
            k.kycOtpLoading = spinner;
            k.kycOtpUi = Dialog("KYC code", k.CloseKycOtpUi,
                Label("Enter the code sent to your mobile number.", Body.With(Palette.TextMuted)),
                k.kycOtp.node, spinner,
                EvenRow(52, 12, k.btnotpresend.node, PrimaryButton("Verify", k.SubmitKycOtpClick).Named("SubmitKycOtpClick").node)).Named("kycOtpUi");
            k.kycOtpUi.SetActive(false);
            holder.Add(k.kycUI, k.kycOtpUi);
        });
    }

    /// <summary>
    /// Shared by the first drawing and each repaint, so a box differs only by its stroke: gold and
    /// 2 wide where the next figure goes, 1.5 and plain elsewhere.
    /// </summary>
    internal static ShapeStyle DateBox(bool next) =>
        WellStyle with { Stroke = next ? Palette.Gold : Palette.PanelEdge, StrokeWidth = P(next ? 2 : 1.5f), Radius = P(10) };

    /// <summary>Eight boxes, day, month and year, over the input that takes the typing; a tap on them focuses it.</summary>
    static Node DateBoxes(KycHandler k)
    {
        var input = k.dateOfBirthInp!;
        var boxes = new Node("dobLables") { Size = P(460, 50) };
        input.node.SetParent(boxes);
        input.node.Stretch();
        // The input takes taps and keys; its own face, text and caret stay invisible behind the boxes, which show
        // where the next figure goes instead.
        input.color = SkiaSharp.SKColors.Transparent;
        input.caretColor = SkiaSharp.SKColors.Transparent;
        var face = input.node.GetComponent<Shape>()!;
        face.style = ShapeStyle.Flat(SkiaSharp.SKColors.Transparent);
        input.FocusChanged += _ =>
        {
            // Set again on each focus change, so a focus style on the input's own face does not
            // show among the boxes.
            face.style = ShapeStyle.Flat(SkiaSharp.SKColors.Transparent);
            k.OnRemoveFoucsOf_InputFiled();
        };
        var x = 0f;
        for (var i = 0; i < 8; i++)
        {
            // With the pivot on the left edge, x is where the box starts.
            var box = new Node("dob" + i, boxes) { Size = P(46, 50), Pivot = new Vector2(0, 0.5f) };
            box.Pin(0, 0.5f, P(x));
            box.AddComponent<Shape>(s => s.style = DateBox(false));
            var t = Label("", InputText, TextAnchor.MiddleCenter);
            t.raycastTarget = false;
            t.node.SetParent(box);
            t.node.Stretch();
            // A label's index is the position of its figure in the typed date, and Placeholders
            // has eight entries to match. The repaint also reaches the box through the label's
            // parent, so the label must stay a direct child of it.
            k.dobLables.Add(t);
            box.GetComponent<Shape>()!.raycastTarget = false;
            // The gap is 10, or 21 after the day and the month. The boxes start at 0, 56, 123,
            // 179, 246, 302, 358 and 414, and the last ends at 414 + 46 = 460, the full width of
            // the strip.
            x += 46 + (i is 1 or 3 ? 21 : 10);
        }
        // Moved behind none of the boxes in sibling order, so the transparent input receives the
        // taps across the whole strip; the boxes and their labels decline raycasts as well.
        input.node.SetAsLastSibling();
        return boxes;
    }
}

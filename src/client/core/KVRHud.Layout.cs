/*
 * Builds the loading overlay's nodes in code and stores in the component's fields what the other
 * half of the class changes later: the Hud node it switches and the three labels it writes. The
 * full-screen image takes raycasts, so a touch on the dimmed area stops at the overlay.
 */
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Core;

public sealed partial class KVRHud
{
    /// <summary>The overlay on its own canvas above every scene, hidden until shown.</summary>
    public static KVRHud Create()
    {
        // Order 1000 lies over the no-internet panel at 950 and under the permission pages at 1150
        // and 1200.
        var root = CoreLayout.Canvas("KVRHud", 1000, persistent: true);
        return root.AddComponent<KVRHud>(h =>
        {
            var hud = new Node("Hud", root).Stretch();
            hud.AddComponent<Image>(i => { i.color = Palette.Dim; i.raycastTarget = true; });
            var card = new Node("card", hud) { Size = P(300, 196) };
            card.AddComponent<Shape>(s => s.style = DialogStyle);
            card.AddComponent<Engine.Panel>();
            new Node("spinner", card) { Size = P(58, 58) }.Pin(0.5f, 1, 0, -P(58)).AddComponent<Spinner>();
            h.HudMessage = Label("Loading...", Name with { SizePx = 19 }, TextAnchor.MiddleCenter, 260, 30);
            h.HudMessage.node.name = "HudMessage";
            card.Add(h.HudMessage.node.Pin(0.5f, 0, 0, P(66)));
            h.extraMessage = Label("", Secondary, TextAnchor.MiddleCenter, 260, 36);
            h.extraMessage.wrap = true;
            h.extraMessage.node.name = "extraMessage";
            card.Add(h.extraMessage.node.Pin(0.5f, 0, 0, P(30)));
            h.gameVersion = Label("", Caption, TextAnchor.LowerRight, 160, 18);
            h.gameVersion.node.name = "gameVersion";
            h.gameVersion.node.Pivot = new(1, 0);
            hud.Add(h.gameVersion.node.Pin(1, 0, -P(12), P(10)));
            // Only this child is switched off; the component sits on the root, which stays active
            // to run the watchdog coroutines.
            hud.SetActive(false);
            h.Hud = hud;
        });
    }
}

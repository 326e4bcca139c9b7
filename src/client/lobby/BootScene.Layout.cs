/*
 * Builds the boot scene in two stages: first the process-wide services, then a canvas with the
 * logo, a loading bar and hidden video nodes. The canvas's Splash receives the bar to fill, and
 * its VideoPlayerManager receives the picture and video nodes. The event socket is made through a
 * factory that EventSocket calls when it wakes, and the resulting link is also stored for the
 * match scenes.
 */
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Engine;
using Korvine.Net.SocketIo;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

/// <summary>Scene 0: the services that live for the whole process, the splash and the loading bar.</summary>
public static class BootScene
{
    [Scene(0, "Boot")]
    static void Build(Scene scene)
    {
        TitleScreen.DeveloperBuild = GameDefaults.Settings.DeveloperMode;
        // Must be set before the EventSocket component is added, because its Awake calls the
        // factory to get its Link. A factory assigned earlier, such as a scripted one, is kept.
        EventSocket.Factory ??= DefaultSocket;
        // The node survives scene loads, so building this scene again reuses the live connection;
        // a second component would only destroy its own node.
        if (!EventSocket.Instance) new Node("EventSocket").AddComponent<EventSocket>();
        CoreServices.CreateBootServices();
        Integrations.PlatformServices.Create();

        var canvas = TitleCanvas("BootCanvas");
        canvas.Add(Backdrop());
        var logo = new Node("Logo") { Size = P(400, 250), Pivot = new Vector2(0.5f, 0.5f) }.Pin(0.5f, 0.5f, 0, P(80));
        logo.AddComponent<Image>(i => { i.sprite = Art.Sprite("logo"); i.preserveAspect = true; });

        var well = new Node("LoadingBar") { Size = P(360, 18) }.Pin(0.5f, 0, 0, P(140));
        well.AddComponent<Shape>(s => s.style = WellStyle with { Pill = true, Stroke = Palette.PanelEdge, StrokeWidth = P(1.5f) });
        // Inset by 3 on each side so the well's edge stays visible around the fill, which starts
        // empty.
        var fill = new Node("Loader", well).Stretch(P(3), P(3), P(3), P(3));
        var bar = fill.AddComponent<Shape>(s =>
        {
            s.style = new ShapeStyle { Fill = [Palette.GoldLight, Palette.Gold, Palette.GoldDark], Pill = true };
            s.fillMethod = FillMethod.Horizontal;
            s.fillAmount = 0;
        });

        var picture = new Node("celebrityImage").Stretch();
        var image = picture.AddComponent<Image>(i => { i.preserveAspect = true; i.color = SkiaSharp.SKColors.White; });
        var video = new Node("celebrityVideoPlayer").Stretch();
        video.AddComponent<Image>(i => i.color = SkiaSharp.SKColors.Black);
        var surface = new Node("frame", video).Stretch().AddComponent<Image>(i => i.preserveAspect = true);
        // Hides the black backing and its child "frame" together.
        video.SetActive(false);

        canvas.Add(logo, well, picture, video);
        canvas.AddComponent<Splash>(s => s.Loader = bar);
        canvas.AddComponent<VideoPlayerManager>(v =>
        {
            v.celebrityImage = image;
            v.celebrityVideoPlayer = video;
            v.videoSurface = surface;
        });
    }

    /// <summary>The event socket on the configured socket server, or on the REST server's host.</summary>
    static IEventSocket? DefaultSocket()
    {
        var server = GameDefaults.Settings.SocketServer.Length > 0 ? GameDefaults.Settings.SocketServer : GameDefaults.APIURL;
        // An address that is not absolute gives no link; EventSocket then turns its calls into
        // no-ops and reports itself as not alive.
        if (!Uri.TryCreate(server, UriKind.Absolute, out var uri)) return null;
        // Only the scheme changes: https on port 8443 becomes wss on 8443, and https with no port
        // becomes wss on 443, since uri.Port supplies the default.
        var scheme = uri.Scheme switch { "https" => "wss", "http" => "ws", _ => uri.Scheme };
        try
        {
            var client = new EventSocketClient(new UriBuilder(uri) { Scheme = scheme, Port = uri.Port }.Uri,
                // The socket logs from its own threads; its lines go through the game's filtered log on the main thread.
                new EventSocketOptions { Log = line => MainThread.Post(() => Debug.Log(line)), AckTimeout = GameDefaults.Settings.SocketAckTimeout });
            // One connection serves the whole session: the match scenes subscribe to this same client.
            return Online.MatchSocket.Client = new SocketLink(client);
        }
        catch (ArgumentException e)
        {
            GameDefaults.MyLog("event socket: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Adapts the client to IEventSocket by plain forwarding; EventSocket.Update drives Deliver
    /// once per frame.
    /// </summary>
    internal sealed class SocketLink(EventSocketClient client) : IEventSocket
    {
        public string SessionId => client.SessionId;
        public bool IsAlive => client.IsAlive;
        public void Connect() => client.Connect();
        public void Close() => client.Close();
        public void Subscribe(string eventName, Action<SocketMessage> handler) => client.Subscribe(eventName, handler);
        public void Unsubscribe(string eventName, Action<SocketMessage> handler) => client.Unsubscribe(eventName, handler);
        public void Emit(string eventName, IReadOnlyDictionary<string, string>? data, Action<SocketMessage>? ack = null) => client.Emit(eventName, data, ack);
        public void Deliver() => client.Deliver();
    }
}

/*
 * Asks InAppUpdate for an update and checks which links reach Application.UrlOpener, replaced here
 * by a recorder so that no browser starts.
 */
using Korvine.Client.Integrations;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Desktop.Tests;

public sealed class UpdateStandInTests
{
    sealed class Browser : IUrlOpener
    {
        public readonly List<Uri> Opened = [];
        public void Open(Uri url) => Opened.Add(url);
    }

    [Fact]
    public void The_update_stand_in_opens_the_download_link_and_nothing_else()
    {
        var browser = new Browser();
        var before = Application.UrlOpener;
        Application.UrlOpener = browser;
        try
        {
            // Puts the update plugin in place for InAppUpdate to call; the finally block undoes
            // this and resets the social SDK.
            SocialStandIn.Register();
            InAppUpdate.UpdateApp("https://korvine.test/download/korvine.apk", "https://korvine.test/update.json");
            // OriginalString is the link exactly as passed, and the second address is not opened.
            Assert.Equal(["https://korvine.test/download/korvine.apk"], browser.Opened.Select(u => u.OriginalString));
            // A link that is not the web's is refused by the engine, as every opened link is.
            InAppUpdate.UpdateApp("file:///tmp/korvine.apk", "");
            Assert.Single(browser.Opened);
        }
        finally
        {
            // These are static, so a later test would inherit whatever is left in them.
            Application.UrlOpener = before;
            JavaBridge.Unregister(InAppUpdate.PluginClass);
            FaceBookManager.Sdk = new NoSocialSdk();
        }
    }
}

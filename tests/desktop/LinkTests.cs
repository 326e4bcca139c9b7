/*
 * Gives Links.IsAllowed one address per case and compares its answer with the expected one.
 */
namespace Korvine.Desktop.Tests;

public sealed class LinkTests
{
    [Theory]
    [InlineData("https://support.example.com/help?token=abc", true)]
    [InlineData("http://127.0.0.1:5000/page", true)]
    [InlineData("whatsapp://send?phone=919999999999&text=[hello]", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("https://", false)]
    [InlineData("/home/user/game.apk", false)]
    [InlineData("", false)]
    public void Only_web_pages_and_the_chat_open_outside_the_game(string url, bool allowed) =>
        Assert.Equal(allowed, Links.IsAllowed(url));
}

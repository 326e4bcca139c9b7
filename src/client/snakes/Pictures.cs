using System.Collections;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Snakes;

/// <summary>Players' pictures by link: a failed download leaves the picture that was there.</summary>
public static class Pictures
{
    public static void Load(Component owner, string url, Image image) => owner.StartCoroutine(LoadAvatar(url, image));

    public static IEnumerator LoadAvatar(string url, Image image)
    {
        Debug.Log("ShowImage : " + url);
        if (!PictureFetch.TryLink(url, out var uri)) yield break;
        var download = PictureFetch.Picture(uri);
        yield return new WaitForTask(download);
        if (!download.IsCompletedSuccessfully)
        {
            Debug.Log("picture: " + download.Exception?.GetBaseException().Message);
            yield break;
        }
        Sprite sprite;
        // Pictures sit in round frames: whatever lies outside the circle would show as a square.
        using (var decoded = SkiaSharp.SKBitmap.Decode(download.Result))
        {
            if (decoded == null) { Debug.Log("picture: not an image " + url); yield break; }
            sprite = Sprite.FromBitmap(ExtensionMethods_Ludo.RoundCrop(decoded), "picture");
        }
        yield return new WaitForSecondsRealtime(1);
        if (image) image.sprite = sprite;
    }
}

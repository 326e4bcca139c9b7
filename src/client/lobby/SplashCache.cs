using System.Security.Cryptography;
using System.Text;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

/// <summary>
/// The splash media cache: a folder of its own in the app's data folder. The file name comes from the server, so it
/// is cleaned until it can only name a plain file inside that folder.
/// </summary>
public static class SplashCache
{
    public static string Folder => Path.Combine(Application.persistentDataPath, "splash");

    /// <summary>The text after the link's last "/", as the cached file is called.</summary>
    public static string FileNameOf(string link)
    {
        var slash = link.LastIndexOf('/');
        return slash < 0 ? link : link[(slash + 1)..];
    }

    /// <summary>
    /// The cached file's path for a link. Letters, digits, '-', '_' and '.' stay; any other name becomes a digest of
    /// itself with its extension, so it can neither climb out of the folder nor hide as a dot file.
    /// </summary>
    public static string PathFor(string link)
    {
        var name = FileNameOf(link);
        var query = name.IndexOfAny(['?', '#']);
        if (query >= 0) name = name[..query];
        if (!IsPlain(name))
        {
            var ext = Path.GetExtension(name);
            if (!IsPlain(ext.TrimStart('.'))) ext = "";
            name = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..24] + ext;
        }
        var folder = Path.GetFullPath(Folder);
        var path = Path.GetFullPath(Path.Combine(folder, name));
        if (Path.GetDirectoryName(path) != folder) throw new InvalidOperationException("splash file outside its folder");
        return path;
    }

    static bool IsPlain(string name) =>
        name.Length is > 0 and <= 100 && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>
    /// Downloads an http(s) link into the cache: to a temporary file first, moved into place only when whole, so a
    /// broken download leaves nothing behind. Returns the path, or null after logging why not.
    /// </summary>
    public static async Task<string?> Download(string link)
    {
        if (!PictureFetch.TryLink(link, out var uri))
        {
            GameDefaults.MyLog("splash link refused: not http or https");
            return null;
        }
        string path;
        try { path = PathFor(link); }
        catch (InvalidOperationException e) { GameDefaults.MyLog(e.Message); return null; }
        var temp = path + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var limit = path.EndsWith(".mp4", StringComparison.Ordinal) ? PictureFetch.MediaLimit : PictureFetch.PictureLimit;
            await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                await PictureFetch.Download(uri, file, limit);
            File.Move(temp, path, overwrite: true);
            return path;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            GameDefaults.MyLog("splash download: " + e.Message);
            return null;
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
        }
    }
}

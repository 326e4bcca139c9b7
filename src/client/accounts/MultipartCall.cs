using System.Globalization;
using System.Net.Http.Headers;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

/// <summary>The fields of a multipart post, text and the one picture, in the order they are sent.</summary>
public sealed class MultipartForm
{
    public const string PictureField = "profile_pic", PictureFile = "pic.png", PictureType = "image/png";

    readonly List<(string Name, string? Text, byte[]? File)> parts = [];

    public void Add(string name, string? value) => parts.Add((name, value ?? "", null));
    public void Add(string name, int value) => Add(name, value.ToString(CultureInfo.InvariantCulture));
    public void AddPicture(byte[] png) => parts.Add((PictureField, null, png));

    public IReadOnlyList<string> Names => parts.ConvertAll(p => p.Name);

    internal MultipartFormDataContent Content()
    {
        var content = new MultipartFormDataContent();
        // The developer field goes on the wire only: the form stays as built, so sending it twice sends the same.
        var developer = RestCall.DeveloperMode ? [("session-data", GameDefaults.SESSION_DATA, (byte[]?)null)] : Array.Empty<(string, string?, byte[]?)>();
        foreach (var (name, text, file) in parts.Concat(developer))
        {
            if (file == null)
            {
                content.Add(new StringContent(text!), name);
                continue;
            }
            var picture = new ByteArrayContent(file);
            picture.Headers.ContentType = new MediaTypeHeaderValue(PictureType);
            content.Add(picture, name, PictureFile);
        }
        return content;
    }
}

/// <summary>A multipart post to the REST base, waited on like any other server step; empty text when unreachable.</summary>
public sealed class MultipartCall : YieldInstruction
{
    readonly Task<string> task;

    MultipartCall(Task<string> task) => this.task = task;

    public override bool KeepWaiting => !task.IsCompleted;
    public string Text => task.IsCompletedSuccessfully ? task.Result : "";

    public static MultipartCall Post(string path, MultipartForm form)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, GameDefaults.APIURL + path) { Content = form.Content() };
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        return new MultipartCall(RestClient.Fetch(request));
    }
}

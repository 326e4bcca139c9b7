using System.Collections;
using System.Text.Json.Nodes;
using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>Where the developer-mode field goes in a form: at the end (the usual), first, or nowhere.</summary>
public enum DeveloperField { Last, First, None }

/// <summary>The fields of one form post, in the order they are sent.</summary>
public sealed class RestForm : IEnumerable<KeyValuePair<string, string>>
{
    readonly List<KeyValuePair<string, string>> fields = [];

    public void Add(string name, string? value) => fields.Add(new(name, value ?? ""));
    public void Add(string name, int value) => Add(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public string? this[string name] => fields.Find(f => f.Key == name) is { Key: not null } f ? f.Value : null;
    public IReadOnlyList<string> Names => fields.ConvertAll(f => f.Key);

    internal RestForm WithDeveloperField(DeveloperField where)
    {
        if (where == DeveloperField.None || !RestCall.DeveloperMode) return this;
        var field = new KeyValuePair<string, string>("session-data", GameDefaults.SESSION_DATA);
        if (where == DeveloperField.First) fields.Insert(0, field);
        else fields.Add(field);
        return this;
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => fields.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// One server step of a screen: a form post (or the one GET) to the REST base followed by the path. A routine yields
/// it and then reads <see cref="Text"/>, which is empty when the server could not be reached.
/// </summary>
public sealed class RestCall : YieldInstruction
{
    readonly Task<Exchanged> task;

    /// <summary>Developer builds add the developer field to every form of the title screen and the money screens.</summary>
    public static bool DeveloperMode { get; set; }

    RestCall(Task<Exchanged> task) => this.task = task;

    public override bool KeepWaiting => !task.IsCompleted;
    public bool IsDone => task.IsCompleted;
    public string Text => task.IsCompletedSuccessfully ? task.Result.Text : "";
    /// <summary>The request ended with a network error or an HTTP error status; <see cref="Text"/> may still hold the error page.</summary>
    public bool Failed => !task.IsCompletedSuccessfully || task.Result.Failed;

    public static RestCall Post(string path, RestForm form, DeveloperField developerField = DeveloperField.Last) =>
        new(RestClient.Exchange(RestClient.Request(HttpMethod.Post, GameDefaults.APIURL + path, null, form.WithDeveloperField(developerField))));

    /// <summary>A form post that carries its own certificate handler on top of the platform's checks.</summary>
    public static RestCall Post(string path, RestForm form, Game.LudoKorvine.AcceptAllCertificatesSignedWithASpecificKeyPublicKey certificateHandler, DeveloperField developerField = DeveloperField.Last)
    {
        var request = RestClient.Request(HttpMethod.Post, GameDefaults.APIURL + path, null, form.WithDeveloperField(developerField));
        RestClient.Attach(request, certificateHandler);
        return new(RestClient.Exchange(request));
    }

    public static RestCall Get(string path) => new(RestClient.Exchange(RestClient.Request(HttpMethod.Get, GameDefaults.APIURL + path, null, null)));

    /// <summary>The network or HTTP error text, or the empty text; read it once the call is done.</summary>
    public string Error => task.IsCompletedSuccessfully ? task.Result.Error : "";

    /// <summary>The reply object, or null for an empty reply; text that is not a JSON object throws.</summary>
    public JsonObject? Reply() => Text.Length == 0 ? null : RestReply.Parse(Text);
}

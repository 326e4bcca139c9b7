namespace Korvine.Client.Core;

/// <summary>The plain GET that the watchdogs use. Tests and the harness put their own in.</summary>
public static class CoreHttp
{
    static readonly Lazy<HttpClient> client = new(() => new HttpClient());

    public static Func<string, Task<string>> Get { get; set; } = url => client.Value.GetStringAsync(url);
}

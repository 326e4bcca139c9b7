using System.Text.Encodings.Web;
using System.Text.Json;

namespace Korvine.Sandbox;

static class Json
{
    // Texts go out as written ("+91", "&"), escaped only where JSON itself needs it: some readers take a
    // string value verbatim from between its quotes.
    public static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}

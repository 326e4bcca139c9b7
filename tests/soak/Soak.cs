namespace Korvine.Soak.Tests;

/// <summary>
/// How long each run goes: a short seeded slice by default, the long runs when KORVINE_SOAK is 1 (./bench --soak).
/// The slice's outcome depends on its seed only, never on the machine's speed.
/// </summary>
static class Soak
{
    public static bool Long => Environment.GetEnvironmentVariable("KORVINE_SOAK") == "1";

    public static int Count(int slice, int soak) => Long ? soak : slice;
}

namespace Korvine.Sandbox;

static class Program
{
    static int Main() => 0;
}

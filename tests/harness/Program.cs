namespace Korvine.Harness;

static class Program
{
    static int Main() => 0;
}

using System.Globalization;

namespace Korvine.Bench;

/// <summary>What the kernel knows of this process.</summary>
static class Proc
{
    /// <summary>A line of /proc/self/status in kB, such as VmRSS or VmHWM (the peak resident set).</summary>
    public static double Status(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
                return double.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"no {key} in /proc/self/status");
    }

    /// <summary>User and system time of every thread so far.</summary>
    public static TimeSpan Cpu()
    {
        var p = System.Diagnostics.Process.GetCurrentProcess();
        p.Refresh();
        return p.TotalProcessorTime;
    }
}

/// <summary>Figures go to standard output as "bench NAME VALUE", apart from whatever else the game prints.</summary>
static class Report
{
    public const string Prefix = "bench ";

    public static void Line(string name, double value)
    {
        Console.Out.WriteLine($"{Prefix}{name} {value.ToString("0.####", CultureInfo.InvariantCulture)}");
        Console.Out.Flush();
    }

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        var rank = p / 100 * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}

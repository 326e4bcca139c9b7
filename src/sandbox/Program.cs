/*
 * Runs the sandbox as a command: reads the options, starts the host, prints how to reach it, then
 * waits for SIGINT or SIGTERM. A bad setting exits with 2, a failed listen with 1 and a signalled
 * stop with 0.
 */
using System.Runtime.InteropServices;

namespace Korvine.Sandbox;

static class Program
{
    static async Task<int> Main(string[] args)
    {
        SandboxOptions options;
        try
        {
            options = SandboxOptions.From(args);
        }
        catch (SettingException e)
        {
            Console.Error.WriteLine($"sandbox: {e.Message}");
            return 2;
        }

        SandboxHost host;
        try
        {
            host = await SandboxHost.StartAsync(options);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"sandbox: cannot listen on 127.0.0.1 port {options.Port}: {(e.InnerException ?? e).Message}");
            return 1;
        }
        // Disposed after the signal registrations below, since using declarations unwind in
        // reverse order.
        await using var _ = host;
        Console.WriteLine($"one-time code {options.Otp}");
        Console.WriteLine($"data in {options.DataDir}");
        if (options.Control)
            Console.WriteLine("control paths open under /sandbox/");
        Console.WriteLine($"listening on {host.Url}");

        var stop = new TaskCompletionSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;
        return 0;

        void Stop(PosixSignalContext context)
        {
            // Cancels the default handling, which would end the process before the host is
            // disposed.
            context.Cancel = true;
            // TrySetResult tolerates a second signal, where SetResult would throw.
            stop.TrySetResult();
        }
    }
}

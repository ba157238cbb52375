using System.Diagnostics;
using System.Globalization;

namespace Veltaro.Bench;

/// <summary>"--busy-cores [threads]": spins a thread per core until the process is ended (the load of the kill soak).</summary>
internal static class BusyCores
{
    public static int Run(int threads)
    {
        for (int i = 0; i < threads; i++)
        {
            var t = new Thread(static () =>
            {
                long n = 0;
                while (true)
                    n = unchecked(n * 6364136223846793005L + 1442695040888963407L);
            }) { IsBackground = true, Name = "busy " + i.ToString(CultureInfo.InvariantCulture) };
            t.Start();
        }
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>Starts this bench in another process that keeps every core busy; the caller ends it.</summary>
    public static Process StartProcess()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(typeof(BusyCores).Assembly.Location);
        start.ArgumentList.Add("--busy-cores");
        start.ArgumentList.Add(Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture));
        return Process.Start(start)!;
    }
}

using BenchmarkDotNet.Running;

namespace Tidelight.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "--soak MINUTES": play the wave scene headless at a fixed step and report the garbage collections.
        if (args.Length >= 1 && args[0] == "--soak")
        {
            WavesSoak.Run(args.Length >= 2 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out float minutes) ? minutes : 10f);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

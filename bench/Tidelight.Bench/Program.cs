using BenchmarkDotNet.Running;

namespace Tidelight.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "--soak MINUTES [SCENE]": play the busy wave scene (or SCENE) headless at a fixed step and report the collections.
        if (args.Length >= 1 && args[0] == "--soak")
        {
            WavesSoak.Run(args.Length >= 2 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out float minutes) ? minutes : 10f,
                args.Length >= 3 ? args[2] : Tidelight.Game.Content.WavesScene.BusyName);
            return;
        }
        // "--stuck-soak [MINUTES] [SEED] [SCENE]": how often and how long demons stood by a rock in the busy wave.
        if (args.Length >= 1 && args[0] == "--stuck-soak")
        {
            StuckSoak.Run(args[1..]);
            return;
        }
        if (args.Length >= 1 && args[0] == "--playthroughs")
        {
            Playthroughs.Run(args[1..]);
            return;
        }
        // "--curve SEEDS [FOLDER] [LEVEL ...]": the difficulty curve, both bots over every level (see DifficultyCurve).
        if (args.Length >= 1 && args[0] == "--curve")
        {
            DifficultyCurve.Run(args[1..]);
            return;
        }
        if (DifficultyCurve.RunChild(args)) return;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

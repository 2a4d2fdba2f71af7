namespace Pellmoor.Bench;

internal static class Program
{
    // Every benchmark runs with the save folder in a temporary folder, so none can touch the player's.
    private static int Main(string[] args)
    {
        int code = 0;
        BenchData.InTempSaveFolder("run", () => code = BenchRunner.Run(args));
        return code;
    }
}

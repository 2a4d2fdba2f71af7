namespace Pellmoor.Bench;

internal static class BenchRunner
{
    public static int Run(string[] args)
    {
        Console.WriteLine("no benchmarks yet");
        return 0;
    }
}

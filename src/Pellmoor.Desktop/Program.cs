namespace Pellmoor.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Pellmoor: the window host is being built.");
        return 0;
    }
}

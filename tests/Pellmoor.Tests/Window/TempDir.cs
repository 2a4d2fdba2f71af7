namespace Pellmoor.Tests.Window;

/// <summary>A fresh folder for one run of the executable (its data folder, content copies, screenshots), removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("pellmoor-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

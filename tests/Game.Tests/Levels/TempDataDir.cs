/*
 * Creates a uniquely named temp folder on construction and deletes it with its contents on
 * disposal, where an IOException is swallowed so that a locked file cannot fail the test.
 */
namespace Pinfall.Game.Tests.Levels;

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
public sealed class TempDataDir : IDisposable
{
    public TempDataDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pinfall-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string PreferencesFile => DataFolder.PreferencesFile(Path);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

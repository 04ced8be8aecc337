namespace Pinfall.TestSupport;

/// <summary>A fresh folder under the system's temporary folder for one test, deleted with everything in it when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>Makes the folder; <paramref name="name"/> starts its name, so a leftover says whose it was.</summary>
    public TempFolder(string name) => Path = Directory.CreateTempSubdirectory($"pinfall-{name}-").FullName;

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>The full path of <paramref name="relative"/> inside the folder (nothing is made).</summary>
    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        // A program a test started may still hold a file for a moment; a leftover folder fails no test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

namespace HexKnockout.Framework.Tests.Modules.Auth;

/// <summary>A fresh folder under the system's temporary folder, deleted again on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("hexknockout-auth-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A database file still held open by a test's server; the system cleans its temp folder.
        }
    }
}

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>
/// What to start for a game server: an executable, or the dotnet host with an assembly as its
/// first argument when the program is a framework-dependent .dll.
/// </summary>
public readonly record struct LaunchTarget(string FileName, string? AssemblyPath)
{
    private const string DotnetHost = "dotnet";

    /// <summary>The target for <paramref name="executablePath"/>, or this process's own program when it is empty.</summary>
    public static LaunchTarget Resolve(string executablePath) => Resolve(
        executablePath, Environment.ProcessPath, Environment.GetCommandLineArgs().FirstOrDefault(), File.Exists);

    /// <summary>
    /// <paramref name="executablePath"/> when set, a .dll run by the dotnet host. Otherwise this
    /// program: the running executable (its apphost), or, when the process is the dotnet host
    /// itself, dotnet with the program's assembly, which is the first command-line element.
    /// </summary>
    public static LaunchTarget Resolve(string executablePath, string? processPath, string? firstArgument, Func<string, bool> fileExists)
    {
        ArgumentNullException.ThrowIfNull(executablePath);
        ArgumentNullException.ThrowIfNull(fileExists);
        var runByDotnet = processPath != null && IsDotnetHost(processPath);
        if (executablePath.Length > 0)
        {
            return executablePath.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
                ? new LaunchTarget(runByDotnet ? processPath! : DotnetHost, executablePath)
                : new LaunchTarget(executablePath, null);
        }

        var ownFile = !string.IsNullOrEmpty(firstArgument) && fileExists(firstArgument) ? firstArgument : null;
        if (runByDotnet)
            return new LaunchTarget(processPath!, ownFile ?? throw NotKnown());
        return new LaunchTarget(processPath ?? ownFile ?? throw NotKnown(), null);
    }

    private static InvalidOperationException NotKnown() =>
        new("The path of this program is not known; set the spawner's executable path");

    private static bool IsDotnetHost(string path) =>
        Path.GetFileNameWithoutExtension(path).Equals(DotnetHost, StringComparison.OrdinalIgnoreCase);
}

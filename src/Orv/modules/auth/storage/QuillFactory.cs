using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Modules.Profiles.Storage;
using HexKnockout.Framework.Server;
using LiteDB;

namespace HexKnockout.Framework.Modules.Auth.Storage;

/// <summary>
/// Opens the database files when its server starts and registers the storage implementations in
/// <see cref="OrvServer.DbAccessors"/>. Placed beneath the server object.
/// </summary>
public class QuillFactory : Behaviour
{
    public const string AuthDatabaseFile = "auth.db";
    public const string ProfilesDatabaseFile = "profiles.db";

    /// <summary>The server whose start opens the files; when empty, the nearest server above this object.</summary>
    public ServerBehaviour? Server;

    /// <summary>Folder of the database files; empty for the working directory.</summary>
    public string DatabaseFolder = string.Empty;

    public LogLevel LogLevel = LogLevel.Info;

    private static readonly TimeSpan _closeWait = TimeSpan.FromSeconds(5);

    private readonly List<LiteDatabase> _databases = [];

    protected VyLogger Logger { get; } = LogManager.GetLogger(nameof(QuillFactory));

    protected override void Awake()
    {
        base.Awake();
        OrvSettings.Apply(this);
        Logger.LogLevel = LogLevel;
        Server ??= FindServerAbove();
        if (Server == null)
        {
            Logger.Error("Database Factory server is not set. Make sure db factory is a child of ServerBehaviour, or that the Server property is set");
            return;
        }

        Server.Started += OnServerStarted;
        if (Server.IsRunning)
            OnServerStarted();
    }

    protected override void OnDestroy()
    {
        if (Server != null)
            Server.Started -= OnServerStarted;
        foreach (var database in _databases)
        {
            // Writes already answered as saved are on the worker's way into the file.
            if (!QuillDatabase.WaitForWrites(database, _closeWait))
                Logger.Error("Closing a database while writes still wait for their checkpoint");
            database.Dispose();
        }

        _databases.Clear();
        base.OnDestroy();
    }

    /// <summary>
    /// Opens the files and registers their accessors, all or none: a file that cannot be opened
    /// leaves the master running without storage, and its modules refuse what needs it.
    /// </summary>
    protected virtual void OnServerStarted()
    {
        try
        {
            var auth = new AuthDbQuill(Open(AuthDatabaseFile, AuthDbQuill.CreateMapper()));
            var profiles = new ProfilesDatabaseQuill(Open(ProfilesDatabaseFile, new BsonMapper()));

            // Registered only once every file opened.
            Orv.Server.DbAccessors.SetAccessor<IAuthDatabase>(auth);
            Orv.Server.DbAccessors.SetAccessor<IProfilesDatabase>(profiles);
        }
        catch (Exception ex) when (ex is LiteException or IOException or UnauthorizedAccessException)
        {
            foreach (var database in _databases)
                database.Dispose();
            _databases.Clear();
            Logger.Error($"Failed to open the databases in {FolderPath()}: {ex.Message}. If they were written by an " +
                $"earlier, incompatible version of the storage format they cannot be opened: remove the generated " +
                $"database files ({AuthDatabaseFile}, {ProfilesDatabaseFile}) and start again. Running without storage.");
        }
    }

    private LiteDatabase Open(string fileName, BsonMapper mapper)
    {
        var folder = FolderPath();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        Logger.Debug("Opening database " + path);
        var database = QuillDatabase.Open(path, mapper);
        _databases.Add(database);
        return database;
    }

    private string FolderPath() =>
        string.IsNullOrEmpty(DatabaseFolder) ? Directory.GetCurrentDirectory() : Path.GetFullPath(DatabaseFolder);

    private ServerBehaviour? FindServerAbove()
    {
        for (var transform = Transform; transform != null; transform = transform.Parent)
        {
            if (transform.GameObject.GetComponent<ServerBehaviour>() is { } server)
                return server;
        }

        return null;
    }
}

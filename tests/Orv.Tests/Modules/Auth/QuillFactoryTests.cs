/*
 * Checks when and where the storage factory opens its database and registers the account store,
 * and how the master behaves when that fails. The base class adds a factory beneath the host,
 * which opens on `Start`; other tests add one late or without a server. Registration is seen
 * through the shared accessor list, which the tests query directly.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using Microsoft.Extensions.Configuration;

namespace HexKnockout.Framework.Tests.Modules.Auth;

public sealed class QuillFactoryTests : AuthModuleTest
{
    [Fact]
    public void TheFilesAreOpenedInTheConfiguredFolderWhenTheServerStarts()
    {
        Assert.Null(Orv.Server.DbAccessors.GetAccessor<IAuthDatabase>());

        Start();

        Assert.IsType<AuthDbQuill>(Orv.Server.DbAccessors.GetAccessor<IAuthDatabase>());
        Assert.True(File.Exists(Folder.File(QuillFactory.AuthDatabaseFile)));
    }

    [Fact]
    public void AFactoryAddedToARunningServerOpensAtOnceInTheFolderOfItsSetting()
    {
        Start();
        // Drops the store registered by the first factory, so that the one found below must come
        // from the late factory.
        Orv.Server.DbAccessors.Clear();
        using var elsewhere = new TempFolder();
        // The configuration is static and outlives the test, so it is put back in the finally
        // block even when an assertion fails.
        var previous = OrvSettings.Configuration;
        OrvSettings.Configuration = new ConfigurationBuilder()
            .AddInMemoryCollection([new("QuillFactory:DatabaseFolder", elsewhere.File("data"))])
            .Build();
        try
        {
            // No folder is assigned here, unlike in the base class, so the path has to come from
            // the setting.
            var late = Child<QuillFactory>(Host, "Late storage");

            Assert.Same(Host, late.Server);
            Assert.NotNull(Orv.Server.DbAccessors.GetAccessor<IAuthDatabase>());
            Assert.True(File.Exists(Path.Combine(elsewhere.File("data"), QuillFactory.AuthDatabaseFile)));
            // Removes the factory and lets a frame pass before the temporary folder is disposed at
            // the end of the method.
            GameObject.Destroy(late.GameObject);
            Frames(1);
        }
        finally
        {
            OrvSettings.Configuration = previous;
        }
    }

    [Fact]
    public void AFactoryWithoutAServerSaysSo()
    {
        // Has no parent object, so there is no server above it to find.
        new GameObject("Loose storage").AddComponent<QuillFactory>();

        Assert.Contains(Log.Errors, line => line.Text.StartsWith("Database Factory server is not set.", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnreadableDatabaseLeavesTheMasterRunningWithGuestsOnly()
    {
        // 8192 zero bytes are no readable database. They must be in place before Start, which is
        // when the file is opened.
        File.WriteAllBytes(Folder.File(QuillFactory.AuthDatabaseFile), new byte[8192]);

        Start();

        Assert.Null(Orv.Server.DbAccessors.GetAccessor<IAuthDatabase>());
        var advice = Assert.Single(Log.Errors, line => line.Logger == nameof(QuillFactory)).Text;
        Assert.Contains("remove the generated database files", advice, StringComparison.Ordinal);
        Assert.True(Host.IsRunning);

        var (socket, client) = NewClient();
        // Without an account store, whatever needs an account is answered with the same message,
        // while a guest, who needs none, still gets in.
        Assert.Equal((null, AuthModule.StorageUnavailableMessage), LogIn(client, new() { ["username"] = "Alice", ["password"] = "x" }));
        Assert.Equal((ResponseStatus.Error, AuthModule.StorageUnavailableMessage), SendEncrypted(socket, OrvOpCodes.RegisterAccount,
            new() { ["username"] = "Alice", ["password"] = "x", ["email"] = "a@b.c" }));
        Assert.Equal((ResponseStatus.Error, AuthModule.StorageUnavailableMessage), Send(socket, OrvOpCodes.PasswordResetCodeRequest, "a@b.c".ToBytes()));
        Assert.Equal("Guest-0", LogInAsGuest(client).Username);
        // The missing store must be handled in the auth module; an error logged by the server
        // itself would mean that a request handler had thrown.
        Assert.DoesNotContain(Log.Lines, line => line.Level >= LogLevel.Error && line.Logger == nameof(ServerBehaviour));
    }
}

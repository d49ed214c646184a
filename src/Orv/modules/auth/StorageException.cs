namespace HexKnockout.Framework.Modules.Auth;

/// <summary>A storage operation failed, for example because a unique index refused a record.</summary>
public sealed class StorageException : Exception
{
    public StorageException()
    {
    }

    public StorageException(string message)
        : base(message)
    {
    }

    public StorageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

namespace Cupfall.Engine.Storage;

/// <summary>A file could not be replaced; the previous file, if any, is still in place and unchanged.</summary>
public sealed class StorageWriteException : IOException
{
    public StorageWriteException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}

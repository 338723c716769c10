namespace Cupfall.Engine.Storage;

/// <summary>A JSON record text could not be read: it is not JSON, not an object, or a member has the
/// wrong JSON type or an out-of-range value for its field.</summary>
public sealed class JsonRecordException : FormatException
{
    public JsonRecordException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}

/*
 * Turns a JSON value kind into a phrase with its article, ready to drop into an error message.
 */
using System.Text.Json;

namespace Cupfall.Engine.Storage;

/// <summary>Names a JSON value's kind in words for error messages.</summary>
internal static class JsonKinds
{
    /// <summary>
    /// True and False share one phrase; Undefined falls through to the caller's whenUndefined.
    /// </summary>
    public static string Describe(JsonValueKind kind, string whenUndefined = "nothing") => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => whenUndefined,
    };
}

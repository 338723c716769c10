namespace Cupfall.Engine.Storage;

public enum PreferenceKind
{
    Int,
    Text,
}

/// <summary>One stored preference. <see cref="Value"/> is the text itself, or the integer in invariant
/// decimal form.</summary>
public readonly record struct PreferenceEntry(string Key, PreferenceKind Kind, string Value);

namespace Cupfall.Engine.Content.Bundles;

/// <summary>A bundle that is refused: the message names the bundle and the fault in one line.</summary>
public sealed class BundleException(string message) : Exception(message);

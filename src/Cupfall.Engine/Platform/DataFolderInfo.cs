namespace Cupfall.Engine.Platform;

/// <summary>The app's private data folder for this run, as a service the game can ask for.</summary>
public sealed record DataFolderInfo(string Path);

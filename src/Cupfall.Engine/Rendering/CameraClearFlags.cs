namespace Cupfall.Engine.Rendering;

/// <summary>What a camera does to the screen before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Draws the scene's sky (or its background colour when the scene has no sky material).</summary>
    Skybox,

    /// <summary>Fills its view with its background colour.</summary>
    SolidColor,

    /// <summary>Keeps the picture of the cameras before it and draws on top.</summary>
    Nothing,
}

using Cupfall.Engine.Core;
using Cupfall.Game.Match.TestGreen;

namespace Cupfall.Game.Match;

/// <summary>Scenes opened by name only (with --scene): the practice green.</summary>
public sealed class DevScenes : ISceneProvider
{
    private static readonly SceneDefinition s_testGreen = new(TestGreenScene.Name, -1, TestGreenScene.Build);

    public SceneDefinition? FindScene(string name) => name == TestGreenScene.Name ? s_testGreen : null;
}

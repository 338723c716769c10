namespace Cupfall.Engine.Core;

/// <summary>Engine work that runs once per fixed step after the components' FixedUpdate, such as physics.</summary>
public interface IFixedStepSystem
{
    void Step(float fixedDeltaTime);
}

/// <summary>Engine work that runs once per frame after routines and before LateUpdate, such as tweens.</summary>
public interface IFrameSystem
{
    void Update(GameTime time);
}

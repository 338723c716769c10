using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Tests.Support;

/// <summary>Stands in for physics and tweens: notes each fixed step and each frame update.</summary>
internal sealed class RecordingSystem(EventLog events, string name) : IFixedStepSystem, IFrameSystem
{
    public void Step(float fixedDeltaTime) => events.Add($"{name}.Step");

    public void Update(GameTime time) => events.Add($"{name}.Update");
}

/// <summary>Notes when the loop reads input, then hands over the virtual input's state.</summary>
internal sealed class RecordingInput(EventLog events, IInputSource inner) : IInputSource
{
    public void Poll(InputFrame frame)
    {
        events.Add("input.Poll");
        inner.Poll(frame);
    }
}

/// <summary>Draws nothing, as the null renderer, and notes where a frame's drawing begins and ends.</summary>
internal sealed class RecordingRenderer(EventLog events, NullRenderer inner) : IRenderer
{
    public System.Numerics.Vector2 ScreenSize => inner.ScreenSize;

    public void BeginFrame(Color clearColor) => events.Add("render.Begin");

    public void EndFrame() => events.Add("render.End");

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
    public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
    public void DrawGradient(RectF rect, Color top, Color bottom) { }
    public void DrawSprite(Sprite sprite, RectF destination, Color tint) { }
    public void DrawText(Font font, string text, System.Numerics.Vector2 position, float size, float spacing, Color color) { }

    public System.Numerics.Vector2 MeasureText(Font font, string text, float size, float spacing) => inner.MeasureText(font, text, size, spacing);

    public void PushClip(RectF rect) { }
    public void PopClip() { }
    public void RequestScreenshot(string path) { }
}

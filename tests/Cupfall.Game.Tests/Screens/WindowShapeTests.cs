using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Screens;

/// <summary>The lobby, the table list, a chest pop-up and the result screen laid out at every window shape a
/// player may have: every text and control in sight, the key parts apart, and no text under 12 pixels from 960x540 up.</summary>
public sealed class WindowShapeTests : IDisposable
{
    private readonly LobbyWorld _lobby = new();

    public void Dispose() => _lobby.Dispose();

    private GameWorld World => _lobby.World;

    public static TheoryData<int, int> Shapes => new()
    {
        { 1024, 768 },   // 4:3
        { 1680, 1050 },  // 16:10
        { 1280, 720 },   // 16:9
        { 2560, 1080 },  // 21:9
        { 1800, 600 },   // a wide strip
        { 960, 540 },    // small
        { 640, 360 },    // the smallest window
    };

    private void Resize(int width, int height)
    {
        ((NullRenderer)World.Loop.Renderer).ScreenSize = new Vector2(width, height);
        World.RunFrames(2);
    }

    private RectF Rect(string name) => Rects(name).Single();

    private List<RectF> Rects(string name) =>
        World.Loop.Ui.InteractableButtons().Where(b => b.GameObject.Name == name).Select(b => b.GetComponent<RectTransform>()!.ScreenRect).ToList();

    /// <summary>Every visible text and every control that takes the pointer lies wholly on the screen, and
    /// no text is drawn smaller than 12 pixels.</summary>
    private void AssertAllInSight(int width, int height, string screen)
    {
        var bounds = new RectF(0, 0, width, height);
        var labels = World.Loop.Ui.VisibleLabels().Where(l => l.Text.Length > 0).ToList();
        var buttons = World.Loop.Ui.InteractableButtons().ToList();
        Assert.NotEmpty(labels);
        Assert.NotEmpty(buttons);
        foreach (var (name, rect) in labels.Select(l => (l.Text, Ui.RectOf(l).ScreenRect))
            .Concat(buttons.Select(b => (b.GameObject.Name, b.GetComponent<RectTransform>()!.ScreenRect))))
        {
            Assert.True(Inside(rect, bounds), $"{screen} at {width}x{height}: '{name}' at {rect} leaves the screen");
        }

        // The smallest windows (below 960x540) may go under the floor; they are a fallback, not a target.
        foreach (var label in Math.Min(width / 1280f, height / 720f) >= 0.75f ? labels : [])
        {
            var pixels = label.FontSize * label.GameObject.GetComponentInParent<Canvas>()!.ScaleFactor;
            Assert.True(pixels >= 11.99f, $"{screen} at {width}x{height}: '{label.Text}' is {pixels:0.#} px tall");
        }
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    private static void AssertApart(RectF a, RectF b, string what) =>
        Assert.False(a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom, $"{what}: {a} overlaps {b}");

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_lobby_and_its_pop_ups_fit_every_window_shape(int width, int height)
    {
        Resize(width, height);
        AssertAllInSight(width, height, "lobby");
        var play = Rect("play");
        var slots = Rects("ChestSlots");
        Assert.NotEmpty(slots);
        foreach (var slot in slots)
        {
            AssertApart(play, slot, "a chest slot and PLAY");
            AssertApart(slot, Rect("footer-home"), "a chest slot and the footer");
        }

        AssertApart(play, Rect("profile"), "the profile card and PLAY");

        // The first press starts the granted chest; the second opens its pop-up.
        World.Click("ChestSlots");
        World.RunSeconds(0.3);
        World.Click("ChestSlots");
        World.RunSeconds(0.8);
        AssertAllInSight(width, height, "the chest pop-up");
        World.Click("close");
        World.RunSeconds(0.8);

        World.Click("play");
        World.RunSeconds(0.8);
        Assert.NotNull(EngineObject.Live(SelectionUI.Inst));
        AssertAllInSight(width, height, "the table list");
        AssertApart(Rect("table-0"), Rect("close"), "the first table and the close button");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_result_screen_fits_every_window_shape(int width, int height)
    {
        var gs = _lobby.Gs;
        gs.CurrentTableTotalprize = 600;
        gs.Players.Clear();
        for (var k = 1; k <= 6; k++)
        {
            gs.Players.Add(k == 2 ? gs._Playerinfo : new PlayerDetail { Username = "Guest" + (100 + k), ISBot = true, ID = k + 1, profilePic = gs.Avtars[k] });
        }

        World.Loop.Instantiate(gs.ResultUI!);
        Resize(width, height);
        World.RunSeconds(1.5);
        AssertAllInSight(width, height, "the result screen");
    }
}

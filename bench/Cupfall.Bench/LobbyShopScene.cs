using Cupfall.Engine.Core;
using Cupfall.Game.Economy.Shop;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Bench;

/// <summary>
/// The lobby on its shop page with a list of 200 balls that scrolls a little every frame, up and down its
/// whole length, so rows keep leaving the view and being filled again for the items coming in.
/// </summary>
internal sealed class LobbyShopScene : IDisposable
{
    public const int Items = 200;
    public const float StepPerFrame = 37f;

    private float _direction = 1f;

    public LobbyShopScene()
    {
        World = new GameWorld().BootToLobby();
        DashBoardUI.Inst!.FooterBtnClick(0);
        var pictures = World.Gs.ballsSprites;
        World.Gs.ballsSprites = Enumerable.Range(0, Items).Select(i => pictures[i % pictures.Count]).ToList();
        Shop.Tabbtn(true);
        World.RunFrames(2);

        // Once down and up the whole list: every row and every name the list needs is made.
        var frames = (int)(Shop.scroll_view!.Area.MaxOffset / StepPerFrame) * 2 + 4;
        Frames(frames);
    }

    public GameWorld World { get; }

    public GolfShopUI Shop => EngineObject.Live(GolfShopUI.Inst) ?? throw new InvalidOperationException("No golf shop.");

    /// <summary>Rows filled for an item since the scene was made.</summary>
    public int Fills { get; private set; }

    public void Frames(int count)
    {
        var area = Shop.scroll_view!.Area;
        for (var i = 0; i < count; i++)
        {
            var next = area.Offset + _direction * StepPerFrame;
            if (next >= area.MaxOffset || next <= 0)
            {
                _direction = -_direction;
            }

            var firstBefore = FirstRowShown();
            area.ScrollTo(Math.Clamp(next, 0, area.MaxOffset));
            World.RunFrames(1);
            if (FirstRowShown() != firstBefore)
            {
                Fills++;
            }
        }
    }

    private int FirstRowShown()
    {
        var list = Shop.scroll_view!;
        for (var i = 0; i < Items; i++)
        {
            if (list.RowFor(i) is not null)
            {
                return i;
            }
        }

        return -1;
    }

    public void Dispose() => World.Dispose();
}

using Cupfall.Engine.Input;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Tests.Support;

/// <summary>Moves the focus ring with arrow taps only, as a player without a mouse would.</summary>
internal static class KeyboardWalk
{
    private static readonly (Key Key, System.Numerics.Vector2 Direction)[] s_arrows =
        [(Key.Up, -System.Numerics.Vector2.UnitY), (Key.Down, System.Numerics.Vector2.UnitY),
         (Key.Left, -System.Numerics.Vector2.UnitX), (Key.Right, System.Numerics.Vector2.UnitX)];

    /// <summary>Shows the ring (one arrow tap) when it is not shown yet.</summary>
    public static Button Ring(GameWorld world)
    {
        var nav = world.Loop.Ui.Navigation;
        if (nav.Focused is null)
        {
            world.TapKey(Key.Down);
        }

        return nav.Focused ?? throw new InvalidOperationException(
            $"No ring after an arrow; focusable: {string.Join(", ", nav.Focusable().Select(b => b.GameObject.Name))}");
    }

    /// <summary>The route of arrow keys from the ring to every button on screen the arrows can reach.</summary>
    private static Dictionary<Button, (Button From, Key Key)> Routes(Button start, List<Button> focusable)
    {
        var cameFrom = new Dictionary<Button, (Button From, Key Key)>();
        var queue = new Queue<Button>([start]);
        var seen = new HashSet<Button> { start };
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var (key, dir) in s_arrows)
            {
                if (UiFocusNavigator.Nearest(at, dir, focusable) is { } next && seen.Add(next))
                {
                    cameFrom[next] = (at, key);
                    queue.Enqueue(next);
                }
            }
        }

        return cameFrom;
    }

    /// <summary>Every button the pointer could click now can be reached with the arrows from the ring.</summary>
    public static void AssertEveryButtonReachable(GameWorld world, string screen)
    {
        var start = Ring(world);
        var focusable = world.Loop.Ui.Navigation.Focusable();
        var routes = Routes(start, focusable);
        var stranded = focusable.Where(b => b != start && !routes.ContainsKey(b)).Select(b => b.GameObject.Name).ToList();
        Assert.True(stranded.Count == 0, $"{screen}: the arrows never reach {string.Join(", ", stranded)}");
    }

    /// <summary>Walks the ring to the named button with arrow taps only. The route is planned over the buttons
    /// on screen; each tap then has to land where the plan says, so a ring that strays fails here.</summary>
    public static void ArrowTo(GameWorld world, string name)
    {
        var nav = world.Loop.Ui.Navigation;
        var start = Ring(world);
        var focusable = nav.Focusable();
        var cameFrom = Routes(start, focusable);
        var target = focusable.FirstOrDefault(b => b.GameObject.Name == name)
            ?? throw new InvalidOperationException($"'{name}' is not focusable; focusable: {string.Join(", ", focusable.Select(b => b.GameObject.Name))}");
        var route = new List<(Button To, Key Key)>();
        for (var b = target; b != start;)
        {
            var step = cameFrom.TryGetValue(b, out var s) ? s : throw new InvalidOperationException($"The arrows never reach '{name}'.");
            route.Insert(0, (b, step.Key));
            b = step.From;
        }

        foreach (var (to, key) in route)
        {
            world.TapKey(key);
            Assert.Same(to, nav.Focused);
        }
    }

    /// <summary>Walks to the named button and presses Enter.</summary>
    public static void Press(GameWorld world, string name)
    {
        ArrowTo(world, name);
        world.TapKey(Key.Enter);
    }
}

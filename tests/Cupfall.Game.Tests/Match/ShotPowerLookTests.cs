/*
 * Checks that the look of the aim follows the power of the drag and the chosen colour palette. Two
 * tests press on the ball's place on screen, pull the pointer down and run a frame before reading
 * the arrow, the percent or the power meter. The third needs no drag: it changes the palette
 * during play and compares the name tag and score row at once. Colours are compared channel by
 * channel to four decimals, against the ramp or highlight they should come from.
 */
using System.Numerics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Storage;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The aiming arrow of the match shows the power: its colour from soft to full, and the percent.</summary>
public sealed class ShotPowerLookTests : IDisposable
{
    /// <summary>
    /// Each test gets its own world, since xUnit creates the class anew for each one, so a palette
    /// chosen in one test can't colour another's arrow.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_arrow_colours_and_numbers_the_power_while_dragging_and_the_name_tag_comes_back_with_the_release()
    {
        _world.StartPlay();
        _world.RunSeconds(1);
        var ball = MapUI.Inst!.ball!;
        var look = ball.Transform.Find("Arrow")!.GameObject.GetComponent<ShotPowerLook>()!;
        var cam = Camera.Main!;
        var p = cam.WorldToScreenPoint(ball.Transform.Position);
        // The projected point counts Y from the bottom and the pointer from the top, so Y is
        // flipped. Adding to Y then pulls the pointer down the screen.
        var at = new Vector2(p.X, cam.ScreenSize.Y - p.Y);
        _world.Input.PressPointer(at);
        _world.RunFrames(1);

        var seen = new List<(string Text, Color Color, int Chevrons)>();
        // A full drag is 200 px here: the first three lengths climb to it and 320 goes past it, to
        // show that the reading stops at 100%.
        foreach (var pixels in new[] { 20f, 100f, 200f, 320f })
        {
            _world.Input.MovePointer(at + new Vector2(0, pixels));
            _world.RunFrames(1);
            Assert.True(look.PercentTag!.ActiveSelf);
            Assert.False(look.NameTag!.ActiveSelf);
            seen.Add((look.Percent!.Text, look.ArrowMaterial!.Color, look.Chevrons.Count(c => c.ActiveSelf)));
            // The aiming line carries the arrow's colour.
            Assert.Equal(look.ArrowMaterial.Color.R, look.AimLine!.StartColor.R, 4);
            Assert.Equal(look.ArrowMaterial.Color.G, look.AimLine.StartColor.G, 4);
        }

        // Chevrons round up to the next fifth: 10% is half a fifth and shows one, 50% is two and a
        // half fifths and shows three.
        Assert.Equal(["10% >", "50% >>>", "100% >>>>>", "100% >>>>>"], seen.Select(s => s.Text));
        // The arrow itself carries the count too: one chevron on its shaft per fifth of a full drag.
        Assert.Equal([1, 3, 5, 5], seen.Select(s => s.Chevrons));
        Assert.All(look.Chevrons, c => Assert.Same(look.Transform, c.Transform.Parent));
        Assert.Equal(ShotPowerLook.Full.G, seen[^1].Color.G, 4);
        Assert.Equal(ShotPowerLook.Full.R, seen[^1].Color.R, 4);
        // Redder and less green as the power grows.
        Assert.True(seen[0].Color.R < seen[1].Color.R && seen[1].Color.R < seen[2].Color.R);
        // The last sample is left out because 200 px already reads 100%, so a strict rise or fall
        // up to 320 px can't be expected.
        Assert.True(seen[0].Color.G > seen[1].Color.G && seen[1].Color.G > seen[2].Color.G);
        // Held a while, the percent stays fully clear: it is the aim's own reading, not a tag that steps aside.
        _world.RunSeconds(1);
        Assert.Equal(1f, look.PercentTag!.GetComponent<FloatingText>()!.Alpha, 3);

        _world.Input.ReleasePointer(at + new Vector2(0, 320));
        _world.RunFrames(1);
        Assert.False(look.PercentTag!.ActiveSelf);
        Assert.True(look.NameTag!.ActiveSelf);
        Assert.Equal(1, ball.HitCounter);
    }

    [Fact]
    public void A_chosen_palette_tints_the_arrow_and_the_meter_with_its_own_ramp()
    {
        _world.StartPlay();
        _world.RunSeconds(1);
        // The palette is chosen before the press, so the whole drag is drawn with its ramp.
        SettingSwitches.Of(_world.Loop).ChoosePalette(ColourVision.Tritanopia);
        var ball = MapUI.Inst!.ball!;
        var look = ball.Transform.Find("Arrow")!.GameObject.GetComponent<ShotPowerLook>()!;
        var cam = Camera.Main!;
        var p = cam.WorldToScreenPoint(ball.Transform.Position);
        var at = new Vector2(p.X, cam.ScreenSize.Y - p.Y);
        _world.Input.PressPointer(at);
        _world.RunFrames(1);
        // At 320 px the power is at its cap, so arrow and meter must both show the ramp's Full end
        // and not a blend.
        _world.Input.MovePointer(at + new Vector2(0, 320));
        _world.RunFrames(1);

        var full = PowerPalette.RampFor(ColourVision.Tritanopia).Full;
        foreach (var shown in new[] { look.ArrowMaterial!.Color, PowerMeter.Inst!.Fill!.Color })
        {
            Assert.Equal(full.R, shown.R, 4);
            Assert.Equal(full.G, shown.G, 4);
            Assert.Equal(full.B, shown.B, 4);
        }

        Assert.Equal("100% >>>>>", PowerMeter.Inst.Percent!.Text);
    }

    [Fact]
    public void A_palette_changed_mid_match_repaints_the_own_name_tag_and_score_row_at_once()
    {
        _world.StartPlay();
        _world.RunSeconds(1);
        var ball = MapUI.Inst!.ball!;
        var plate = ball.PlayerNameTxt!.Transform.Parent!.GameObject.GetComponent<Cupfall.Engine.UI.Image>()!;
        var rows = CanvasManager.Inst!.scorecelllist;
        // The own row is recognised by its colour, so it has to be found before the palette
        // changes. Single throws unless exactly one row matches.
        var own = rows.Single(r => r.Cellimg!.Color == r.PlayerColor);
        var botRow = rows.First(r => r != own && r.GameObject.ActiveSelf);
        // The bot row's colour and the plate's alpha are noted before the first change, as the
        // values that must stay the same throughout.
        var botColour = botRow.Cellimg!.Color;
        var alpha = plate.Color.A;

        // Off comes last, so the way back to the ordinary colour is tested as well.
        foreach (var vision in new[] { ColourVision.Deuteranopia, ColourVision.Tritanopia, ColourVision.Off })
        {
            // No frame runs between this call and the checks, so the repaint has to happen within
            // the call itself.
            SettingSwitches.Of(_world.Loop).ChoosePalette(vision);
            var wanted = PowerPalette.OwnHighlightFor(vision);
            foreach (var shown in new[] { plate.Color, own.Cellimg!.Color })
            {
                Assert.Equal(wanted.R, shown.R, 4);
                Assert.Equal(wanted.G, shown.G, 4);
                Assert.Equal(wanted.B, shown.B, 4);
            }

            // Only red, green and blue may change on the plate; its alpha must be kept, and the
            // bot's row must not be touched.
            Assert.Equal(alpha, plate.Color.A, 4);
            Assert.Equal(botColour, botRow.Cellimg.Color);
        }
    }
}

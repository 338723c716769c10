/*
 * Simulates how the power colours look to eyes with each colour deficiency and requires them to
 * stay a minimum distance apart in RGB. Seen applies a matrix from s_simulate to a colour, and the
 * colour tests compare its results instead of the raw colours. Other tests pin the default palette
 * and the chevrons, which show power without colour. The last one writes the chosen palette to a
 * preferences file and reads it back in a second game loop.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Storage;
using Cupfall.Game.Match;
using Cupfall.Game.Storage;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Tests.Match;

/// <summary>The colour-blind palettes keep soft, half and full power apart for the eyes they are made for,
/// and the choice survives a restart.</summary>
public sealed class PowerPaletteTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test case, so preference files cannot collide between runs. Dispose
    /// deletes it with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cupfall-palette-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Full-severity dichromacy simulation matrices (Machado, Oliveira and Fernandes 2009), rows R, G, B.
    private static readonly Dictionary<ColourVision, Matrix4x4> s_simulate = new()
    {
        [ColourVision.Off] = Matrix4x4.Identity,
        [ColourVision.Protanopia] = Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f),
        [ColourVision.Deuteranopia] = Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f),
        [ColourVision.Tritanopia] = Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f),
    };

    /// <summary>
    /// Fills the upper left 3×3 part in reading order. The fourth row and column are only padding,
    /// and Seen does not read them.
    /// </summary>
    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, b, c, 0, d, e, f, 0, g, h, i, 0, 0, 0, 0, 1);

    /// <summary>
    /// Multiplied out by hand because each matrix row gives one output channel, while
    /// Vector3.Transform would use the columns. The clamp is needed as results can leave the range:
    /// under protanopia pure green gives a red of 1.05, and pure blue gives -0.20. Alpha is
    /// ignored.
    /// </summary>
    private static Vector3 Seen(Color c, Matrix4x4 m) => Vector3.Clamp(
        new Vector3(m.M11 * c.R + m.M12 * c.G + m.M13 * c.B, m.M21 * c.R + m.M22 * c.G + m.M23 * c.B, m.M31 * c.R + m.M32 * c.G + m.M33 * c.B),
        Vector3.Zero, Vector3.One);

    [Theory]
    [InlineData(ColourVision.Off)]
    [InlineData(ColourVision.Deuteranopia)]
    [InlineData(ColourVision.Protanopia)]
    [InlineData(ColourVision.Tritanopia)]
    public void Soft_half_and_full_power_stay_apart_as_seen_with_that_deficiency(ColourVision vision)
    {
        // Each colour is taken from the palette made for this deficiency and then viewed through
        // the matching matrix.
        var seen = new[] { 0.1f, 0.5f, 1f }.Select(s => Seen(PowerPalette.ColorFor(s, vision), s_simulate[vision])).ToArray();
        for (var i = 0; i < seen.Length; i++)
        {
            // Starting after i compares each pair once and never a colour with itself: soft with
            // half, soft with full, half with full.
            for (var j = i + 1; j < seen.Length; j++)
            {
                Assert.True(Vector3.Distance(seen[i], seen[j]) > 0.25f, $"{vision}: power {i} and {j} look alike ({seen[i]} vs {seen[j]})");
            }
        }
    }

    [Theory]
    [InlineData(ColourVision.Off)]
    [InlineData(ColourVision.Deuteranopia)]
    [InlineData(ColourVision.Protanopia)]
    [InlineData(ColourVision.Tritanopia)]
    public void The_own_highlight_stands_out_from_the_bots_rows_and_from_full_power(ColourVision vision)
    {
        var m = s_simulate[vision];
        // The row and plate colours go through the same matrix below, so both sides are compared
        // as the same eyes see them.
        var own = Seen(PowerPalette.OwnHighlightFor(vision), m);
        Assert.True(Vector3.Distance(own, Seen(MatchHudTemplate.BotRow, m)) > 0.5f);
        Assert.True(Vector3.Distance(own, Seen(MatchBallTemplates.BotPlate, m)) > 0.5f);
    }

    [Fact]
    public void The_old_green_to_red_ramp_would_fail_that_check_for_red_green_eyes()
    {
        // Guards the check itself: green-to-red soft and full must collapse for a deuteranope.
        var m = s_simulate[ColourVision.Deuteranopia];
        var (soft, full) = PowerPalette.RampFor(ColourVision.Off);
        // Seen this way, the default soft and full colours are about 0.57 apart, so the
        // deuteranopia ramp has to put more than about 1.15 between its own ends to pass.
        Assert.True(Vector3.Distance(Seen(soft, m), Seen(full, m)) < Vector3.Distance(
            Seen(PowerPalette.RampFor(ColourVision.Deuteranopia).Soft, m), Seen(PowerPalette.RampFor(ColourVision.Deuteranopia).Full, m)) / 2);
    }

    [Fact]
    public void Off_keeps_the_green_to_red_ramp_and_the_amber_highlight()
    {
        Assert.Equal((new Color(0.55f, 0.95f, 0.5f), new Color(1f, 0.28f, 0.22f)), PowerPalette.RampFor(ColourVision.Off));
        Assert.Equal(ShotPowerLook.ColorFor(0.4f), PowerPalette.ColorFor(0.4f, ColourVision.Off));
        // The highlight takes on the row's alpha before the comparison, so only red, green and
        // blue have to match.
        Assert.Equal(MatchHudTemplate.PlayerRow, PowerPalette.OwnHighlightFor(ColourVision.Off).WithAlpha(MatchHudTemplate.PlayerRow.A));
        Assert.Equal(MatchBallTemplates.OwnPlate, PowerPalette.OwnHighlightFor(ColourVision.Off).WithAlpha(MatchBallTemplates.OwnPlate.A));
    }

    /// <summary>
    /// The share times five is rounded up and kept between 1 and 5: 0.2 gives exactly one, 0.21
    /// gives 1.05 and so two, and 1.5 would give eight but stops at five. Zero power still shows
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0f, ">")]
    [InlineData(0.2f, ">")]
    [InlineData(0.21f, ">>")]
    [InlineData(0.6f, ">>>")]
    [InlineData(1.5f, ">>>>>")]
    public void Chevrons_count_the_power_in_fifths(float share, string chevrons) => Assert.Equal(chevrons, PowerPalette.ChevronsFor(share));

    [Fact]
    public void The_choice_is_stored_and_read_back_after_a_restart_and_a_damaged_value_reads_as_off()
    {
        var file = Path.Combine(_dir, PreferencesStore.FileName);
        using (var loop = LoopWith(file, out var store))
        {
            SettingSwitches.Of(loop).ChoosePalette(ColourVision.Protanopia);
            // Written to disk before the loop is disposed, so the second loop has a file to read.
            store.Save();
        }

        // A new loop and a new store on the same file stand for the restart, with nothing shared
        // in memory.
        using (var loop = LoopWith(file, out var store))
        {
            var switches = SettingSwitches.Of(loop);
            switches.LoadStored();
            Assert.Equal(ColourVision.Protanopia, switches.Palette);
            // 42 matches no palette. Protanopia was active just before, so reading Off shows that
            // a bad value resets the choice and does not leave the previous one standing.
            store.SetInt(SettingSwitches.PaletteKey, 42);
            switches.LoadStored();
            Assert.Equal(ColourVision.Off, switches.Palette);
        }
    }

    private static GameLoop LoopWith(string file, out PreferencesStore store)
    {
        var log = new MemoryLog();
        var loop = new GameLoop(new GameLoopOptions { Log = log });
        store = PreferencesStore.Open(file, log);
        // Registered as a service so that SettingSwitches works on the very store handed back to
        // the test. The caller disposes the loop.
        loop.Services.Add<IPreferences>(store);
        return loop;
    }
}

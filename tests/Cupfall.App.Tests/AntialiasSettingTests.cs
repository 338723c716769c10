using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Storage;
using Cupfall.Tests.Support;

namespace Cupfall.App.Tests;

public sealed class AntialiasSettingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private PreferencesStore Open() => PreferencesStore.Open(Path.Combine(_folder.Path, PreferencesStore.FileName), new MemoryLog());

    [Fact]
    public void A_choice_given_sticks_for_later_runs_and_auto_follows_the_last_runs_measurement()
    {
        var prefs = Open();
        // A first run with nothing stored: automatic, and the window opens without multisampling.
        Assert.Equal(AntialiasChoice.Auto, AntialiasSetting.Resolve(null, prefs));
        Assert.False(AntialiasSetting.OpensMultisampled(AntialiasChoice.Auto, prefs));

        // A run that measured nothing (no 3D drawn) leaves the finding as it was.
        AntialiasSetting.Remember(null, prefs);
        Assert.False(prefs.HasKey(AntialiasSetting.MeasuredKey));
        AntialiasSetting.Remember(true, prefs);
        Assert.True(AntialiasSetting.OpensMultisampled(AntialiasChoice.Auto, prefs));
        AntialiasSetting.Remember(false, prefs);
        Assert.False(AntialiasSetting.OpensMultisampled(AntialiasChoice.Auto, prefs));

        // Given on the command line, the choice is kept and outranks the measurement.
        Assert.Equal(AntialiasChoice.On, AntialiasSetting.Resolve(AntialiasChoice.On, prefs));
        prefs.Save();
        var next = Open();
        Assert.Equal(AntialiasChoice.On, AntialiasSetting.Resolve(null, next));
        Assert.True(AntialiasSetting.OpensMultisampled(AntialiasChoice.On, next));
        Assert.False(AntialiasSetting.OpensMultisampled(AntialiasChoice.Off, next));
    }

    [Fact]
    public void A_stored_choice_that_cannot_be_read_counts_as_auto()
    {
        var prefs = Open();
        prefs.SetString(AntialiasSetting.ChoiceKey, "sometimes");

        Assert.Equal(AntialiasChoice.Auto, AntialiasSetting.Resolve(null, prefs));
    }
}

using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Practice;

/// <summary>The practice main menu: shows the stored totals and starts, resets or leaves the practice course.</summary>
public sealed class MenuManager : Component
{
    public int HighScore;
    public int Gems;
    public int Level;
    public Label? TextScore;
    public Label? TextGems;
    public Label? TextUnlockedLevel;

    protected override void Start() => IntializePlayerData();

    /// <summary>Reads the three totals (an absent score or gem count as 0) and shows them. Course 1 is always
    /// open, so the unlocked course reads at least 1, never 0.</summary>
    public void IntializePlayerData()
    {
        var store = Store;
        HighScore = store.GetInt(PlayerPreferences.highScoreKey, 0);
        Gems = store.GetInt(PlayerPreferences.GemsKey, 0);
        Level = Math.Max(PlayerPreferences.defaultLevel, store.GetInt(PlayerPreferences.MaxLevel, PlayerPreferences.defaultLevel));
        TextScore?.Text = HighScore.ToString(CultureInfo.InvariantCulture);
        TextGems?.Text = Gems.ToString(CultureInfo.InvariantCulture);
        TextUnlockedLevel?.Text = Level.ToString(CultureInfo.InvariantCulture);
    }

    public void ResetData()
    {
        var store = Store;
        store.SetInt(PlayerPreferences.highScoreKey, 500);
        store.SetInt(PlayerPreferences.GemsKey, 20);
        store.SetInt(PlayerPreferences.MaxLevel, 1);
        StoreWriter.Of(Loop).MarkDirty();
        Scenes.LoadScene(Scenes.ActiveScene.Name);
        IntializePlayerData();
    }

    /// <summary>Opens the scene after this one in the app's scene order: the level list.</summary>
    public void PlayGame() => Scenes.LoadScene(Scenes.ActiveScene.BuildIndex + 1);

    public void QuitGame() => Loop.RequestQuit();

    /// <summary>Back to the battle game's lobby: the practice course's one way out besides quitting.</summary>
    public void OpenLobby() => Scenes.LoadScene(SceneNames.Lobby);

    private IPreferences Store => Loop.Services.Get<IPreferences>();
}

/*
 * Turns the ball's physics contacts into the attempt's outcome. Losses go through LoseLater, which
 * delays GameOver, while pickups change only the ball's own counters. ReachHole is what writes
 * them to the preferences, so a lost attempt keeps nothing.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Storage;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Practice;

public sealed partial class BallController
{
    public const int CoinPoints = 10;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(OutTag))
        {
            // LoseLater keeps the first reason: a ball that hits a block and then leaves the
            // course is still reported as hit by the block.
            LoseLater(LostReason.OffCourse, 2f);
        }
        else if (collision.GameObject.CompareTag(EnemyTag))
        {
            LoseLater(LostReason.HitByBlock, 1f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var carrier = other.GameObject;
        switch (carrier.Tag)
        {
            case OutTag:
                LoseLater(LostReason.OffCourse, 1f);
                break;
            case HoleTag:
                ReachHole(carrier);
                break;
            case CoinTag:
                Destroy(carrier);
                score += CoinPoints;
                PlayerScore = PlayerPreferences.AddToTotal(PlayerScore, CoinPoints);
                ShowTotals();
                break;
            case GemsTag:
                Destroy(carrier);
                gems += 1;
                PlayerGems = PlayerPreferences.AddToTotal(PlayerGems, 1);
                ShowTotals();
                break;
        }
    }

    /// <summary>The attempt is won: what it collected reaches the store only now.</summary>
    private void ReachHole(GameObject hole)
    {
        // Set before the delayed LevelCompleted, because GameOver and the timer both return early
        // once it is true, which cancels out a loss already pending.
        _holed = true;
        Invoke(LevelCompleted, 1f);
        Destroy(hole);
        score += reward;
        var store = Loop.Services.Get<IPreferences>();
        // The reward goes into the stored total only; PlayerScore itself stays without it.
        store.SetInt(PlayerPreferences.highScoreKey, PlayerPreferences.AddToTotal(PlayerScore, reward));
        store.SetInt(PlayerPreferences.GemsKey, PlayerGems);
        store.SetInt(PlayerPreferences.MaxLevel, level + 1);
        StoreWriter.Of(Loop).MarkDirty();
        audioSource?.PlayOneShot(audioLevelComplete);
    }
}

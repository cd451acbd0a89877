using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Every key the game keeps in the store, and the two progress rules that write them. Readers name
/// their own default at each read, as the callers do.
/// </summary>
public static class StoredKeys
{
    public const string CurrentLevel = "currentlevel";
    /// <summary>Unlock count: level buttons 1..value are playable. Raised when a level is completed, and by "next".</summary>
    public const string LevelPassed = "levelPassed";
    /// <summary>Highest completed level; written by the level-complete routine, read by nothing else.</summary>
    public const string PassedLevel = "passedlevel";
    public const string Sound = "sound";
    public const string Music = "music";
    /// <summary>Steering scheme: 1 on-screen buttons, 2 steering wheel, 3 tilt.</summary>
    public const string Check = "check";
    public const string SchemeButtons = "a";
    public const string SchemeWheel = "b";
    public const string SchemeTilt = "c";
    public const string LanguageIndex = "language index";

    /// <summary>"next": raise the unlock count past the level just played (never lower it), then store the next level.</summary>
    public static void UnlockNext(Store store, int levelPlayed)
    {
        if (store.GetInt(LevelPassed, 0) <= levelPlayed) store.SetInt(LevelPassed, levelPlayed + 1);
        store.SetInt(CurrentLevel, levelPlayed + 1);
    }

    /// <summary>
    /// Level complete: remember the highest completed level, and unlock the next one there and then.
    /// Waiting for "next" to unlock would lose the player's progress whenever they leave by "retry" or
    /// "main", or close the game on the panel; "next" then finds the level unlocked and changes nothing.
    /// </summary>
    public static void RecordCompleted(Store store, int levelCompleted)
    {
        if (store.GetInt(PassedLevel, 0) < levelCompleted) store.SetInt(PassedLevel, levelCompleted);
        if (store.GetInt(LevelPassed, 0) <= levelCompleted) store.SetInt(LevelPassed, levelCompleted + 1);
    }

    /// <summary>The unlock count as the level select obeys it: never below 1, so no stored value can lock every level.</summary>
    public static int UnlockedCount(Store store) => Math.Max(1, store.GetInt(LevelPassed, 1));

    /// <summary>Level button <paramref name="buttonIndex"/> (counted from 0) is playable.</summary>
    public static bool IsUnlocked(Store store, int buttonIndex) => buttonIndex < UnlockedCount(store);
}

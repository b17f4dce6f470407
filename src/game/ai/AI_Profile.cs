namespace Marrowind.Tarvok;

/// <summary>How the computer plays the player's tank under autoplay: with the full brain, or as someone new to the game.</summary>
public enum AI_Profile
{
    /// <summary>The brain with its default settings: quick, exact, leading moving targets.</summary>
    Full,

    /// <summary>The brain held back by <see cref="AI_Novice_CS"/>: slow to react, scattered, never leading.</summary>
    Novice,
}

namespace Brastow.Tools.Autoplay;

/// <summary>
/// How well the bot plays: how soon it reacts to a soldier coming into view, how fast and how truly its hand turns
/// the view, and what it knows of the soldiers. The figures and the reasons for them are in docs/autoplay.md.
/// </summary>
/// <param name="name">As the command line names it.</param>
/// <param name="reactionMin">Seconds from a soldier coming into view to the first shot at it, at least.</param>
/// <param name="reactionMax">And at most; each sighting draws its own (a sharp bot draws once a run).</param>
/// <param name="turnRate">Degrees a second the view turns at most.</param>
/// <param name="turnGain">Share of the remaining turn the hand covers a second, near the target (ease-in).</param>
/// <param name="landing">The hand lands off the target by this share of the turn it made, and corrects.</param>
/// <param name="settle">Seconds the landing error takes to shrink to about a third.</param>
/// <param name="tremor">Degrees the aim wanders about the target while tracking it.</param>
/// <param name="knowsAll">Knows every soldier's place (the old bot); otherwise only what it saw, heard, was hit by or the minimap shows.</param>
/// <param name="perSighting">Draws a reaction time for each soldier that comes into view (else one a run).</param>
public sealed record BotProfile(
    string name, float reactionMin, float reactionMax, float turnRate, float turnGain,
    float landing, float settle, float tremor, bool knowsAll, bool perSighting)
{
    /// <summary>The bot of the level and survival runs until now: quick, steady and told where every soldier is.</summary>
    public static readonly BotProfile Sharp = new("sharp", 0.24f, 0.36f, 260f, 9f, 0f, 0.3f, 0f, knowsAll: true, perSighting: false);

    /// <summary>A mid-skill mouse player who has not played the level before.</summary>
    public static readonly BotProfile Human = new("human", 0.35f, 0.5f, 200f, 6f, 0.12f, 0.3f, 0.55f, knowsAll: false, perSighting: true);

    public static BotProfile? Named(string? name) => name?.ToLowerInvariant() switch
    {
        "sharp" => Sharp,
        "human" => Human,
        _ => null,
    };
}

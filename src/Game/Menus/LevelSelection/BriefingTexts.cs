namespace Brastow.Game.Menus;

/// <summary>The briefing tables of the selection screen: orders per level, per mode tile and per chapter, and the bonus per level.</summary>
public static class BriefingTexts
{
    /// <summary>Bonus cash by level (entry i for level i + 1); the level-cleared menu pays the same amount.</summary>
    public static readonly IReadOnlyList<int> MissionBonusCash =
        [500, 600, 700, 800, 900, 700, 900, 1100, 1300, 1500, 1000, 1200, 1400, 1600, 1800];

    /// <summary>Level briefings, entry i for level i + 1. Only the levels on the grid show theirs.</summary>
    public static readonly IReadOnlyList<string> Levels =
    [
        "Soldier, a rebel patrol has dug in at the old fuel depot. Go in alone, eliminate every hostile and secure the road.",
        "The enemy holds the water pumps outside the village. Clear the compound and leave no gunman standing.",
        "A convoy has stopped to refuel at the crossroads. Strike before it moves on: eliminate the escort to the last man.",
        "Hostiles have taken the radio mast on the ridge. Climb in, silence the operators and cut their signal for good.",
        "Intelligence reports an ammunition dump behind the quarry walls. Eliminate the guards and mark the crates for demolition.",
        "Two aid workers are held in the market hall. Move fast, eliminate the captors and keep the hostages out of your line of fire.",
        "The enemy commander sleeps in the walled farmhouse tonight. Breach the yard and eliminate his bodyguard.",
        "Armoured trucks are parked in the dry riverbed. Destroy the military assets and take out every crew member.",
        "A sniper team watches the pass from the rocks. Flank them, eliminate the spotters and open the route for our column.",
        "The airstrip is in rebel hands. Clear the hangars and the control tower; no aircraft leaves while you are there.",
        "Militia fighters have fortified the cement works. Fight through the silos and eliminate everyone inside.",
        "Hostages are being moved through the canyon at dawn. Intercept the escort and bring the prisoners home alive.",
        "The enemy has a field command post beside the oasis. Eliminate the officers and destroy their maps and radios.",
        "Heavy weapons are being assembled in the railway sheds. Eliminate the mechanics and their guards before the guns are ready.",
        "This is the rebel stronghold. Storm the fortress, eliminate its defenders and end this war alone if you must.",
        "A supply column is hiding under the bridge. Ambush it, eliminate the drivers and burn the cargo.",
        "The enemy has mined the pipeline. Reach the pumping station, eliminate the sappers and keep the line intact.",
        "Deserters have taken a family hostage in the border post. Go in quietly, eliminate the gunmen and free the family.",
        "Rebel scouts are gathering on the salt flats. Hunt them down one by one before they can report our position.",
        "Our last outpost is surrounded. Break the siege from the outside and eliminate every attacker at the walls.",
    ];

    /// <summary>Mode tiles: entry 0 the story missions, entry 1 survival, entry 2 a third tile.</summary>
    public static readonly IReadOnlyList<string> Modes =
    [
        "Story missions. You are alone behind enemy lines. Fifteen missions across the desert: clear each target area, collect your bonus and unlock the next order. Every start costs 1 energy.",
        "Survival. Hold your ground against wave after wave of enemies that grow stronger each round. Every wave you survive pays cash. It ends only when you fall. Free to play.",
        "Special operations. New orders are being prepared by command. Stand by, soldier.",
    ];

    /// <summary>Chapters: entry i for chapter i + 1.</summary>
    public static readonly IReadOnlyList<string> Chapters =
    [
        "Chapter 1: Dust. The rebels hold the roads and the wells. Take them back, one outpost at a time.",
        "Chapter 2: Heat. The enemy knows you are coming. Strike their convoys and free the prisoners they hold.",
        "Chapter 3: Iron. Their armour and their guns gather in the industrial zone. Destroy them before they move.",
        "Chapter 4: Fortress. Everything leads to the stronghold in the mountains. Finish what you started.",
    ];
}

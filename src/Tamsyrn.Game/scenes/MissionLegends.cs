namespace Tamsyrn.Game.Scenes;

/// <summary>The legends of the two mission grids, written side by side so that they tell the same story.</summary>
internal static class MissionLegends
{
    private const string Opening = "Finishing a mission opens the next one, on either screen.";
    private const string Carried = "Every mission carries your rifle and your pack weapon.";

    public const string Map = "All 40 missions of the campaign. " + Opening + " The hub's mission picker offers missions 1 – 28 of them. " + Carried;

    public const string Picker = "Missions 1 – 28 of the campaign; the main menu's campaign map has all 40. " + Opening + " " + Carried;
}

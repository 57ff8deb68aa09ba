/*
 * Holds the colours the settings components paint with: SettingsMenu uses Good for a completed
 * rebinding or reset, Bad for a control that does two things, Muted for hints, and TabOn or TabOff
 * for each tab as the page changes.
 */
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Menus;

/// <summary>Colours the settings panel changes as values change (the scene builders' palette, for components).</summary>
internal static class MenusPalette
{
    public static readonly Color Ink = new(236, 238, 240);
    public static readonly Color Muted = new(160, 170, 180);
    public static readonly Color Good = new(110, 210, 120);
    public static readonly Color Bad = new(240, 110, 96);
    public static readonly Color Field = new(40, 48, 60, 220);
    public static readonly Color Clash = new(110, 44, 40, 235);
    public static readonly Color ClashHover = new(150, 62, 54, 245);
    public static readonly Color FieldHover = new(64, 78, 96, 230);
    public static readonly Color TabOn = new(64, 78, 96, 240);
    public static readonly Color TabOff = new(40, 48, 60, 200);
}

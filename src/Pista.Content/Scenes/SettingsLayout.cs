using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.UI;

namespace Pista.Content.Scenes;

/// <summary>
/// The settings screen's shape: the title with Back on its line, a tab per section under it, the tab's rows in a column,
/// and the saved note along the bottom.
/// </summary>
/// <remarks>
/// <para>Tabs rather than one long column: a section's rows are what a player looks for together, the screen keeps
/// one size whatever is added (a new section is a new tab, a new row lengthens one page) and the pad's shoulders
/// turn the pages as on the other paged screens.</para>
/// <para>The panel is as tall as the longest page where the window allows, so at the usual sizes every row of a page
/// shows; in less room (a small window, a large interface size) each page's column scrolls and keeps the focus in
/// view.</para>
/// </remarks>
internal sealed class SettingsLayout : Component
{
    /// <summary>The panel's width: a row (label and widget) and its margins.</summary>
    public const float Width = 600f;

    /// <summary>The tabs' top under the panel's top, their height and the gap between two.</summary>
    public const float TabsY = 84f;
    public const float TabHeight = 40f;
    public const float TabGap = 6f;

    /// <summary>The rows' top under the panel's top, and the room under them for the saved note.</summary>
    public const float Top = 140f;
    public const float Bottom = 48f;

    public TabStrip Tabs { get; set; } = null!;

    /// <summary>Each page's column of rows, in the tabs' order.</summary>
    public ScrollList[] Lists { get; set; } = [];

    /// <summary>The column of the page shown.</summary>
    public ScrollList Scroll => Lists[Tabs.Current];

    /// <summary>The panel that holds a page of <paramref name="rows"/> units of rows without scrolling.</summary>
    public static Vector2 PanelSize(float rows) => new(Width, Top + rows + Bottom);
}

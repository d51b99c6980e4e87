using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista.Game.Menus;

/// <summary>
/// Before a race of a level with shared ghosts: a dialog that offers the player's own ghost or one of the rivals,
/// each with its time and car; the choice holds for the level's races in this run (<see cref="RivalChoice"/>).
/// </summary>
/// <remarks>A level without rivals starts at once, as it always did. The fastest rivals come first; those past the
/// dialog's buttons are not offered.</remarks>
public sealed class RivalPicker : Component
{
    public const string OwnGhostText = "Your own best lap";

    public GameObject? Panel { get; set; }

    public BotonLevel? Levels { get; set; }

    /// <summary>The first button races the player's own ghost; the others one rival each.</summary>
    public Button?[] Buttons { get; set; } = [];

    public string[] CarNames { get; set; } = [];
    public string[] PaintNames { get; set; } = [];

    private IReadOnlyList<SharedGhost> _rivals = [];
    private int _level;

    /// <summary>Whether the dialog is up.</summary>
    public bool IsOpen => Panel is { ActiveSelf: true };

    /// <summary>The rivals offered now, fastest first.</summary>
    public IReadOnlyList<SharedGhost> Offered => _rivals;

    /// <summary>Opens the dialog for <paramref name="level"/> when it has rivals.</summary>
    /// <returns>False when it has none, and the race can start.</returns>
    public bool Offer(int level)
    {
        var rivals = SharedGhosts.Of(Engine)?.Rivals(level) ?? [];
        if (rivals.Count == 0 || Panel is null || Buttons.Length < 2)
            return false;
        _level = level;
        _rivals = rivals.Count < Buttons.Length ? rivals : rivals.Take(Buttons.Length - 1).ToArray();
        string? chosen = Engine.GetService<RivalChoice>()?.Of(level);
        Selectable? first = null;
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i] is not { } b)
                continue;
            bool shown = i == 0 || i - 1 < _rivals.Count;
            b.GameObject.SetActive(shown);
            if (!shown)
                continue;
            string caption = i == 0 ? OwnGhostText : Caption(_rivals[i - 1]);
            if (b.GetComponentInChildren<Text>(includeInactive: true) is { } text)
                text.Value = caption;
            if (i == 0 ? chosen is null && first is null : _rivals[i - 1].FileName == chosen)
                first = b;
        }
        if (Panel.GetComponent<ModalScope>() is { } scope)
            scope.FirstSelected = first ?? Buttons[0];
        Panel.SetActive(true);
        return true;
    }

    /// <summary>"01:02:345  Vireo · Red".</summary>
    public string Caption(SharedGhost rival)
    {
        var lap = rival.Lap;
        string car = lap.Model < CarNames.Length ? CarNames[lap.Model] : "Car " + (lap.Model + 1);
        string paint = lap.Paint < PaintNames.Length ? PaintNames[lap.Paint] : "paint " + (lap.Paint + 1);
        return RaceTime.Format(lap.LapTime) + "   " + car + "  ·  " + paint;
    }

    /// <summary>Races with the choice of button <paramref name="slot"/>: 0 for the player's own ghost.</summary>
    public void Pick(int slot)
    {
        if (!IsOpen || slot < 0 || slot > _rivals.Count)
            return;
        var choice = Engine.GetService<RivalChoice>();
        if (choice is null)
            Engine.SetService(choice = new RivalChoice());
        choice.Choose(_level, slot == 0 ? null : _rivals[slot - 1].FileName);
        Panel?.SetActive(false);
        Levels?.Go(_level);
    }

    public void Close() => Panel?.SetActive(false);
}

using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.UI;
using Pista.Game.Common;

namespace Pista.Game.Menus;

/// <summary>
/// The settings screen's work: each change is checked by the settings table, applied at once (window, sound, input)
/// and written to the user's settings file shortly after, keeping every entry the screen does not edit.
/// </summary>
/// <remarks>
/// <para>Saving waits <see cref="SaveDelay"/> after the last change, so dragging a slider writes the file once, and
/// happens at the latest when the screen closes. A save that fails keeps the changes for the next try (the next change,
/// or closing the screen) and the screen's note says they are not saved until one works.</para>
/// <para>A key binding is changed by pressing the key: <see cref="StartRebind"/> listens from the next frame, the
/// first key pressed becomes the action's only key and is taken away from any other action that had it (which falls
/// back to its default keys if that leaves it none). Escape or the gamepad's B cancels.</para>
/// </remarks>
public sealed class SettingsScreen : Component
{
    public const float SaveDelay = 0.5f;

    /// <summary>The screen's note while the settings file holds every change, and while it could not be written.</summary>
    public const string SavedText = "Changes apply at once and are saved";
    public const string NotSavedText = "Changes apply, but could not be saved";

    /// <summary>The actions whose keys can be rebound: the rows shown with a key button, in the table's order.</summary>
    public static readonly SettingRow<IReadOnlyList<Key>>[] BindingRows =
    [
        .. GameSettings.Defaults(GameSettingRows.All).Rows.OfType<SettingRow<IReadOnlyList<Key>>>()
            .Where(r => r.View?.Widget == SettingWidget.Key),
    ];

    /// <summary>The same actions by their settings keys.</summary>
    public static readonly string[] BindingKeys = Array.ConvertAll(BindingRows, r => r.Key);

    /// <summary>Window sizes offered, from small to large.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
        [(800, 600), (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    private readonly List<KeyValuePair<string, object>> _pending = new();
    private float _saveAt = -1f;
    private int _listening = -1;
    private long _listenFrom;
    private long _cancelledFrame = -1;
    private bool _suspended;

    /// <summary>The labels that show each binding's keys, in <see cref="BindingKeys"/> order.</summary>
    public Text?[] BindingLabels { get; set; } = new Text?[BindingKeys.Length];

    /// <summary>The note that says whether changes are saved.</summary>
    public Text? SavedNote { get; set; }

    /// <summary>The note's colour while changes could not be saved, so it stands out from the quiet one it has otherwise.</summary>
    public Vector4 NotSavedColor { get; set; } = new(1f, 0.74f, 0.13f, 1f);

    private Vector4? _savedColor;

    /// <summary>Whether the latest save failed: changes wait in memory for the next try.</summary>
    public bool SaveFailed { get; private set; }

    /// <summary>Shown while a key is awaited.</summary>
    public GameObject? RebindPrompt { get; set; }

    /// <summary>The wheel's calibration, opened from the wheel's page.</summary>
    public WheelCalibrationDialog? Calibration { get; set; }

    /// <summary>The prompt's title, which names the action ("Press a key for Brake").</summary>
    public Text? RebindTitle { get; set; }

    /// <summary>The actions' names as the screen shows them, in <see cref="BindingKeys"/> order.</summary>
    public string[] ActionNames { get; set; } = Array.ConvertAll(BindingRows, r => r.View!.Label);

    public GameSettings? Settings => Engine.GetService<GameSettings>();

    /// <summary>The binding waiting for a key, or −1.</summary>
    public int Listening => _listening;

    /// <summary>Waiting for a key, or just stopped waiting in this frame: the back key that cancelled a prompt must
    /// not also close the screen.</summary>
    public bool TakesBackKey => _listening >= 0 || _cancelledFrame == Time.FrameCount;

    /// <summary>Whether changes wait to be written.</summary>
    public bool HasUnsavedChanges => _pending.Count > 0;

    /// <summary>Applies and remembers one change of <paramref name="row"/>.</summary>
    public bool Change<T>(SettingRow<T> row, T value)
        where T : notnull =>
        Change(row.Key, value is IEnumerable<Key> keys ? GameSettings.KeysText(keys) : value);

    /// <summary>Applies and remembers one change; false (and nothing changes) for a value the table refuses.</summary>
    /// <remarks>The table's bindings apply it (<see cref="SettingBindings"/>), as they applied the value at start.</remarks>
    public bool Change(string key, object value)
    {
        var settings = Settings;
        if (settings is null)
            return false;
        SettingBindings.EnsureBound(Engine);
        string text = value switch
        {
            bool b => b ? "true" : "false",
            float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
        };
        if (!settings.TrySet(key, text, out string problem))
        {
            Engine.Logger.LogWarning("Setting {Key} = \"{Value}\" refused ({Problem})", key, text, problem);
            return false;
        }
        _pending.RemoveAll(p => string.Equals(p.Key, key, StringComparison.OrdinalIgnoreCase));
        _pending.Add(new(key, value));
        _saveAt = Time.UnscaledTime + SaveDelay;
        return true;
    }

    public void SetWindowSize(int index)
    {
        var (w, h) = WindowSizes[Math.Clamp(index, 0, WindowSizes.Length - 1)];
        Change(GameSettings.WindowWidthRow, w);
        Change(GameSettings.WindowHeightRow, h);
    }

    /// <summary>The offered size nearest the current setting.</summary>
    public int WindowSizeIndex()
    {
        var s = Settings;
        if (s is null)
            return 2;
        int best = 0;
        long bestCost = long.MaxValue;
        for (int i = 0; i < WindowSizes.Length; i++)
        {
            long dw = WindowSizes[i].Width - s.WindowWidth, dh = WindowSizes[i].Height - s.WindowHeight;
            long cost = dw * dw + dh * dh;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Waits for the next key pressed and binds it to action <paramref name="binding"/>.</summary>
    public void StartRebind(int binding)
    {
        if (binding < 0 || binding >= BindingKeys.Length)
            return;
        _listening = binding;
        _listenFrom = Time.FrameCount + 1;
        UiSystem.Of(Engine).NavigationSuspended = true;
        _suspended = true;
        if (RebindTitle is not null)
            RebindTitle.Value = binding < ActionNames.Length ? "Press a key for " + ActionNames[binding] : "Press a key";
        RebindPrompt?.SetActive(true);
        ShowBindings();
    }

    public void CancelRebind()
    {
        if (_listening < 0)
            return;
        _listening = -1;
        // The focus stays still until the next frame, so the key just bound (Enter, say) does not also press the
        // focused button and start listening again.
        _cancelledFrame = Time.FrameCount;
        RebindPrompt?.SetActive(false);
        ShowBindings();
    }

    /// <summary>Every action back to its default keys.</summary>
    public void ResetBindings()
    {
        CancelRebind();
        foreach (var row in BindingRows)
            Change(row, row.Default);
        ShowBindings();
    }

    /// <summary>Writes pending changes now.</summary>
    public void SaveNow()
    {
        _saveAt = -1f;
        var settings = Settings;
        if (_pending.Count == 0 || settings?.UserDirectory is not { } dir)
        {
            _pending.Clear();
            return;
        }
        bool saved = SettingsFile.Save(dir, _pending, Engine.LoggerFactory.CreateLogger("Pista.Settings"));
        // Kept for the next try: the file may be writable again (space freed) by the next change or the closing.
        if (saved)
            _pending.Clear();
        SaveFailed = !saved;
        ShowSaved();
    }

    private void ShowSaved()
    {
        if (SavedNote is not { } note)
            return;
        _savedColor ??= note.Color;
        note.Value = SaveFailed ? NotSavedText : SavedText;
        note.Color = SaveFailed ? NotSavedColor : _savedColor.Value;
    }

    /// <summary>The keys bound to action <paramref name="binding"/>.</summary>
    public IReadOnlyList<Key> Bound(int binding) => Settings is { } s ? Bound(binding, s) : [];

    private static IReadOnlyList<Key> Bound(int binding, GameSettings s) =>
        s.Get(BindingRows[Math.Clamp(binding, 0, BindingRows.Length - 1)]);

    /// <summary>Refreshes the binding labels.</summary>
    public void ShowBindings()
    {
        for (int i = 0; i < BindingKeys.Length && i < BindingLabels.Length; i++)
        {
            if (BindingLabels[i] is { } label)
                label.Value = i == _listening ? "Press a key…" : string.Join(", ", Bound(i));
        }
    }

    protected override void Start()
    {
        ShowBindings();
        ShowSaved();
    }

    protected override void Update()
    {
        if (_suspended && _listening < 0 && Time.FrameCount > _cancelledFrame)
            Resume();
        if (_listening >= 0 && Time.FrameCount >= _listenFrom)
            Listen();
        if (_saveAt >= 0f && Time.UnscaledTime >= _saveAt)
            SaveNow();
    }

    protected override void OnDisable()
    {
        CancelRebind();
        Calibration?.Cancel();
        Resume();
        if (_pending.Count > 0)
            SaveNow();
    }

    private void Resume()
    {
        if (!_suspended)
            return;
        _suspended = false;
        UiSystem.Of(Engine).NavigationSuspended = false;
    }

    private void Listen()
    {
        var input = Engine.GetService<InputService>();
        if (input is null)
            return;
        if (input.GetButtonDown(PadButton.B) || input.GetKeyDown(Key.Escape))
        {
            CancelRebind();
            return;
        }
        var key = input.AnyKeyDown;
        if (key == Key.None)
            return;
        int binding = _listening;
        CancelRebind();
        Bind(binding, key);
    }

    private void Bind(int binding, Key key)
    {
        for (int other = 0; other < BindingKeys.Length; other++)
        {
            if (other == binding)
                continue;
            var keys = Bound(other);
            if (!keys.Contains(key))
                continue;
            var rest = keys.Where(k => k != key).ToList();
            if (rest.Count == 0)
                rest = BindingRows[other].Default.Where(k => k != key).ToList();
            if (rest.Count > 0)
                Change(BindingRows[other], rest);
        }
        Change(BindingRows[binding], [key]);
        ShowBindings();
    }
}

using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.UI;
using Pista.Game.Shell;

namespace Pista.Game.Race;

/// <summary>
/// The pause overlay: Escape, the pause keys (P unless rebound) or the gamepad's Start stop the physics and the race
/// clock and offer resume, restart and leave; pressed again they resume. The back key (Backspace, the gamepad's Back
/// or B) still leaves to the menu, paused or not, and so does "Leave". Not offered once the race has finished.
/// </summary>
/// <remarks>A dialog over the race (the advert page that can open as a race loads) holds the race the same way,
/// without the overlay, for as long as it is open: the computer cars do not drive off while the player cannot, and
/// the mirror's frame, drawn over every canvas, does not sit on top of the dialog.</remarks>
public sealed class RacePause : Component
{
    /// <summary>Pauses in a race, whatever the back keys are: it is the key a desktop player pauses with.</summary>
    public const Key EscapeKey = Key.Escape;

    public PlayingLocal? Race;
    public GameObject? Overlay;
    public Selectable? First;

    /// <summary>Drawn over every canvas (the mirror's frame, say), so hidden while the overlay shows.</summary>
    public GameObject[] HiddenWhilePaused = [];

    private bool[] _wasActive = [];
    private InputService? _input;
    private float _effects = 1f;

    public bool IsPaused { get; private set; }

    /// <summary>Whether the pause is a dialog's, which ends when the dialog closes rather than on a key.</summary>
    public bool IsHeldByDialog { get; private set; }

    protected override void Start()
    {
        _input = Engine.GetService<InputService>();
        Overlay?.SetActive(false);
    }

    protected override void Update()
    {
        if (_input is null || Race is null)
            return;
        if (Race.IsFinished || Race.IsLeaving)
        {
            if (IsPaused)
                Resume();
            return;
        }
        bool covered = UiSystem.Of(Engine).ActiveModal is not null;
        if (IsHeldByDialog)
        {
            if (!covered)
                Resume();
            return;
        }
        if (covered)
        {
            if (!IsPaused)
            {
                Hold(overlay: false);
                IsHeldByDialog = IsPaused;
            }
            return;
        }
        if (_input.GetKeyDown(EscapeKey) || _input.PausePressed)
        {
            if (IsPaused)
                Resume();
            else
                Pause();
        }
        else if (IsPaused && _input.BackPressedExcept(EscapeKey))
        {
            // The race controller has seen the same key and leaves in its next physics step, banner first, as it
            // does unpaused; the clock only has to run again for that step to come.
            Resume();
        }
    }

    public void Pause() => Hold(overlay: true);

    private void Hold(bool overlay)
    {
        if (IsPaused || Race is null || Race.IsFinished)
            return;
        IsPaused = true;
        Engine.Time.TimeScale = 0f;
        var audio = AudioService.Of(Engine);
        if (audio is not null)
        {
            _effects = audio.EffectsVolume;
            audio.EffectsVolume = 0f;
        }
        _wasActive = new bool[HiddenWhilePaused.Length];
        for (int i = 0; i < HiddenWhilePaused.Length; i++)
        {
            _wasActive[i] = HiddenWhilePaused[i].ActiveSelf;
            HiddenWhilePaused[i].SetActive(false);
        }
        if (!overlay)
            return;
        Overlay?.SetActive(true);
        if (First is not null)
            UiSystem.Of(Engine).Select(First);
    }

    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        IsHeldByDialog = false;
        Engine.Time.TimeScale = 1f;
        var audio = AudioService.Of(Engine);
        if (audio is not null)
            audio.EffectsVolume = _effects;
        Overlay?.SetActive(false);
        for (int i = 0; i < HiddenWhilePaused.Length && i < _wasActive.Length; i++)
            HiddenWhilePaused[i].SetActive(_wasActive[i]);
    }

    /// <summary>Starts this level again from its set-up.</summary>
    public void Restart()
    {
        Resume();
        Engine.Scenes.Load(Scene.Name);
    }

    public void Leave()
    {
        Resume();
        AdmobAds.mybanner?.ShowBanner();
        Race?.Salir_menu();
    }

    protected override void OnDestroy()
    {
        if (IsPaused)
            Resume();
    }
}

namespace Pista.Engine.Rendering;

/// <summary>Chooses the share of the screen's width and height the 3D view is drawn at, from how long frames take.</summary>
/// <remarks>
/// <para>Fixed, it keeps the scale it is given. Automatic, it looks at the frames in windows of
/// <see cref="WindowFrames"/> and takes each window's median, so one hitch (a load, a garbage collection) moves
/// nothing. A window slower than 60 fps lowers the scale at once, to where the frame would fit if its cost were all in
/// the pixels (the rest shrinks nothing, so a second step may follow). A window that holds 60 fps raises the scale a
/// step when the frame would still fit at the larger size; with frames held at the cap (vsync or a frame limit), where
/// the spare time cannot be seen, it tries a step up after holding a while, goes back a step when the try is too
/// slow and then waits twice as long before the next try (half as long after a try that held). A game that already holds 60 fps at full size is never scaled.</para>
/// <para>Pure arithmetic, no window: the renderer feeds it the frame times and reads <see cref="Scale"/>.</para>
/// </remarks>
public sealed class RenderScaleController
{
    /// <summary>The least share of the width and height the automatic scale goes down to.</summary>
    public const float MinScale = 0.7f;

    /// <summary>Scales are whole multiples of this (a render target is made again only when the scale changes).</summary>
    public const float Step = 0.05f;

    /// <summary>Frames per window whose median is judged.</summary>
    public const int WindowFrames = 20;

    /// <summary>The frame that holds 60 fps, seconds.</summary>
    public const float TargetFrame = 1f / 60f;

    // Slower than this is not holding 60 fps (a little slack for the timer's jitter around a 60 Hz cap).
    private const float SlowFrame = TargetFrame * 1.06f;
    // A step up is taken at once when the frame would still fit with this margin.
    private const float FitFrame = TargetFrame * 0.9f;
    private const int FirstTryWindows = 3, LongestTryWindows = 48;

    private readonly float[] _window = new float[WindowFrames];
    private readonly float[] _sorted = new float[WindowFrames];
    private int _count;
    private int _heldWindows;
    private int _tryAfter = FirstTryWindows;
    private bool _trying;
    private bool _automatic = true;
    private float _fixed = 1f;

    /// <summary>The scale to draw the next frame at, <see cref="MinScale"/> to 1.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Whether the scale follows the frame times; off, it is <see cref="FixedScale"/>.</summary>
    public bool Automatic
    {
        get => _automatic;
        set
        {
            if (value == _automatic)
                return;
            _automatic = value;
            Restart(value ? 1f : _fixed);
        }
    }

    /// <summary>The scale when not <see cref="Automatic"/>, kept to <see cref="MinScale"/>..1 in whole steps.</summary>
    public float FixedScale
    {
        get => _fixed;
        set
        {
            _fixed = Quantise(value);
            if (!_automatic)
                Restart(_fixed);
        }
    }

    /// <summary>Takes the length of the frame just shown, seconds (the time between two presented frames).</summary>
    public void Observe(float frameSeconds)
    {
        if (!_automatic || !float.IsFinite(frameSeconds) || frameSeconds <= 0f)
            return;
        _window[_count++] = frameSeconds;
        if (_count < WindowFrames)
            return;
        _count = 0;
        Array.Copy(_window, _sorted, WindowFrames);
        Array.Sort(_sorted);
        Judge(_sorted[WindowFrames / 2]);
    }

    private void Judge(float median)
    {
        float s = Scale;
        if (median > SlowFrame)
        {
            _heldWindows = 0;
            if (_trying)
            {
                // The step up did not hold: back to the scale that did, and a longer wait before the next try.
                _trying = false;
                _tryAfter = Math.Min(LongestTryWindows, _tryAfter * 2);
                Scale = Quantise(s - Step);
                return;
            }
            // Where the frame fits if all of it is pixels: fewer pixels by the ratio of the times.
            float fit = s * MathF.Sqrt(TargetFrame * 0.95f / median);
            Scale = Quantise(Math.Min(s - Step, Floor(fit)));
            return;
        }
        if (_trying)
        {
            // The step up held: the next try comes sooner again.
            _trying = false;
            _tryAfter = Math.Max(FirstTryWindows, _tryAfter / 2);
        }
        if (s >= 1f)
            return;
        float larger = Quantise(s + Step);
        if (median * (larger * larger) / (s * s) <= FitFrame)
        {
            Scale = larger;
            _heldWindows = 0;
            return;
        }
        if (++_heldWindows >= _tryAfter)
        {
            Scale = larger;
            _heldWindows = 0;
            _trying = true;
        }
    }

    private void Restart(float scale)
    {
        Scale = scale;
        _count = 0;
        _heldWindows = 0;
        _trying = false;
        _tryAfter = FirstTryWindows;
    }

    private static float Quantise(float scale) =>
        float.IsFinite(scale) ? Math.Clamp(MathF.Round(scale / Step) * Step, MinScale, 1f) : 1f;

    // Down to whole steps, with a hair of slack so 0.85 computed as 0.84999 stays 0.85.
    private static float Floor(float scale) => MathF.Floor(scale / Step + 1e-3f) * Step;
}

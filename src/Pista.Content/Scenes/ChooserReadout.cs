using Pista.Engine.Core;
using Pista.Engine.UI;

namespace Pista.Content.Scenes;

/// <summary>
/// Keeps a chooser's readouts on its current choice: the frame on the swatch of the current paint, and the
/// figures of the current model.
/// </summary>
/// <remarks>The texts are made once per model; a frame only compares indices.</remarks>
internal sealed class ChooserReadout : Component
{
    /// <summary>The current paint, and the marks of the swatches (one shown, on the current paint's).</summary>
    public Func<int>? Paint { get; set; }
    public GameObject[] Marks { get; set; } = [];

    /// <summary>The current model, and the texts of its figures (by model, then figure).</summary>
    public Func<int>? Model { get; set; }
    public Text[] Figures { get; set; } = [];
    public string[][] FigureTexts { get; set; } = [];

    private int _paint = -1, _model = -1;

    /// <summary>The swatch whose mark is shown.</summary>
    public int MarkedPaint => _paint;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (Paint is not null && Marks.Length > 0)
        {
            int p = Paint();
            if (p != _paint && (uint)p < (uint)Marks.Length)
            {
                _paint = p;
                for (int i = 0; i < Marks.Length; i++)
                    Marks[i].SetActive(i == p);
            }
        }
        if (Model is not null && FigureTexts.Length > 0)
        {
            int m = Model();
            if (m != _model && (uint)m < (uint)FigureTexts.Length)
            {
                _model = m;
                for (int i = 0; i < Figures.Length && i < FigureTexts[m].Length; i++)
                    Figures[i].Value = FigureTexts[m][i];
            }
        }
    }
}

using System.Globalization;
using System.Text;

namespace Pista.Bench;

/// <summary>One JSON object per line: the bench name under "bench", then each figure with its unit in its key.</summary>
public static class Json
{
    public static string Line(string bench, params (string Key, object Value)[] figures)
    {
        var sb = new StringBuilder();
        sb.Append("{\"bench\":\"").Append(bench).Append('"');
        foreach (var (k, v) in figures)
        {
            sb.Append(",\"").Append(k).Append("\":");
            sb.Append(v switch
            {
                string s => "\"" + s.Replace("\"", "\\\"") + "\"",
                bool b => b ? "true" : "false",
                double d => Math.Round(d, 3).ToString(CultureInfo.InvariantCulture),
                float f => Math.Round(f, 3).ToString(CultureInfo.InvariantCulture),
                IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
                _ => "null",
            });
        }
        return sb.Append('}').ToString();
    }
}

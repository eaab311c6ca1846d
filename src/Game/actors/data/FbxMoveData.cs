using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The authored motion of one animation: a speed per role step, or a horizontal and vertical pair with useY.</summary>
public sealed class FbxMoveData
{
    public string name = string.Empty;
    public bool useY;
    public List<float> speed = new();
}

/// <summary>
/// The motion records of one model, read from text "Name:flag,v,v,...;Name:...". Numbers are read the same in
/// every culture; a damaged record is skipped with the file named, and a pair list with an odd count drops its
/// last number.
/// </summary>
public sealed class FbxMoveDatas
{
    public readonly List<FbxMoveData> datas = new();
    public bool Loaded { get; private set; }

    public FbxMoveData? Find(string name)
    {
        foreach (var d in datas) if (d.name == name) return d;
        return null;
    }

    public void Parse(string text, string file)
    {
        datas.Clear();
        foreach (var record in text.Split(';'))
        {
            if (record.Length == 0) continue;
            var parts = record.Split(':');
            if (parts.Length < 2 || parts[0].Length == 0)
            {
                Log.Warning("{0}: motion record '{1}' has no name and values; skipped.", file, record);
                continue;
            }
            var values = parts[1].Split(',');
            var data = new FbxMoveData { name = parts[0], useY = values[0] == "1" };
            bool ok = true;
            for (int i = 1; i < values.Length; i++)
            {
                if (!float.TryParse(values[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                {
                    ok = false;
                    break;
                }
                data.speed.Add(v);
            }
            if (!ok)
            {
                Log.Warning("{0}: motion record '{1}' has a value that is not a number; skipped.", file, data.name);
                continue;
            }
            if (data.useY && data.speed.Count % 2 != 0)
            {
                Log.Warning("{0}: motion record '{1}' pairs an odd count of values; the last is dropped.", file, data.name);
                data.speed.RemoveAt(data.speed.Count - 1);
            }
            datas.Add(data);
        }
        Loaded = true;
    }
}

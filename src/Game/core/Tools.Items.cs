using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

public static partial class Tools
{
    /// <summary>
    /// A weighted pick: from the last entry to the first, each owns the next span of its weight; a draw of 0 to the
    /// total, both included, picks the entry whose span holds it (the total itself gives the first entry). -1 without
    /// a generator or entries.
    /// </summary>
    public static int RandomExtractOne(IList<int> datas, IList<int> weights, System.Random? r)
    {
        if (r == null || datas == null || weights == null || datas.Count == 0) return -1;
        int n = Math.Min(datas.Count, weights.Count);
        if (n == 0) return -1;
        int total = 0;
        for (int i = 0; i < n; i++) total += Math.Max(0, weights[i]);
        int b = r.Next(0, total + 1);
        int start = 0;
        for (int k = n - 1; k >= 0; k--)
        {
            int w = Math.Max(0, weights[k]);
            if (b >= start && b < start + w) return datas[k];
            start += w;
        }
        return datas[0];
    }

    /// <summary>
    /// The count entries with the highest scores, highest first; each scores a draw 0 to 99 times its weight. Draws
    /// come from the engine's seedable source, not a clock-seeded one, so a seeded run repeats.
    /// </summary>
    public static int[] RandomExtract(int count, IList<int> datas, IList<int> weights)
    {
        int n = Math.Min(datas?.Count ?? 0, weights?.Count ?? 0);
        var scored = new List<(int Data, int Score)>(n);
        for (int i = 0; i < n; i++) scored.Add((datas![i], Ashveil.Engine.Core.Random.Range(0, 100) * weights![i]));
        scored.Sort(static (a, b) => b.Score.CompareTo(a.Score));
        count = Math.Clamp(count, 0, n);
        var result = new int[count];
        for (int i = 0; i < count; i++) result[i] = scored[i].Data;
        return result;
    }

    /// <summary>The pairs ordered by value, highest first; empty for no map.</summary>
    public static List<KeyValuePair<int, int>> SortByValue(Dictionary<int, int>? map)
    {
        var list = map == null ? new List<KeyValuePair<int, int>>() : new List<KeyValuePair<int, int>>(map);
        list.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        return list;
    }

    /// <summary>
    /// A shuffled copy: each element, in input order, goes in at a random index of the copy so far (0 while it is
    /// empty), so the first element always ends last. Draws from the engine's seedable source.
    /// </summary>
    public static List<T> RandomSort<T>(List<T> list)
    {
        var result = new List<T>(list.Count);
        foreach (var item in list) result.Insert(Ashveil.Engine.Core.Random.Range(0, result.Count), item);
        return result;
    }

    /// <summary>Seconds as days:hours:minutes, hours and minutes with two digits.</summary>
    public static string TimeFormat(long time)
        => string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", time / 86400, time % 86400 / 3600, time % 3600 / 60);

    /// <summary>"RRGGBBAA" as a colour; a damaged text gives white and a log line.</summary>
    public static Color HexToColor(string hex)
    {
        if (hex != null && hex.Length == 8 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        Log.Warning("Bad colour text '{0}'.", hex);
        return new Color(1f, 1f, 1f, 1f);
    }

    /// <summary>The colour of a quality (Color row), white when the row is absent.</summary>
    public static Color32 GetQualityColor(int pId)
    {
        var row = DataRows.Get<DataTable_Color>(pId);
        return row != null ? row.RGB : new Color32(255, 255, 255, 255);
    }

    /// <summary>An object's position as a local point of a canvas rectangle, projected by the camera.</summary>
    public static System.Numerics.Vector2 WorldToUGUIPosition(RectTransform canvasRectTransform, Camera camera, GameObject worldGo)
    {
        var screen = RectTransformUtility.WorldToScreenPoint(camera, worldGo.transform.position);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRectTransform, screen, null, out var local);
        return local;
    }

    /// <summary>Opens the confirm dialog (type 0 yes/no, 1 yes, 2 three choices).</summary>
    public static void ShowConfirm(string info, int t, Action? onyes, Action? onno)
        => ShowConfirm(new ConfirmFormInfo { InfoStr = info, Type = (ConfirmFormType)t, OnYesClick = onyes, OnNoClick = onno });
}

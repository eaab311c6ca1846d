using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The game's side of the data tables: the list of tables, the row types by name, and the load request
/// that turns a table name into a request to the framework's data-table manager.
/// </summary>
public static class DataTableExtension
{
    public const string DataRowClassPrefixName = "Ashveil.DataTable_";
    public const string DataTableAssetFormat = "Assets/Res/DataTables/{0}.{1}";
    public const string DataTableAssetExtension = "bytes";
    public const int DataTableLoadPriority = 100;

    /// <summary>Separators of the text form of tables (which no table uses).</summary>
    public static readonly char[] DataSplitSeparators = { '\t' };
    public static readonly char[] DataTrimSeparators = { '\"' };

    /// <summary>The 46 tables the game loads at start-up, in request order.</summary>
    public static readonly IReadOnlyList<string> DataTableNames = new[]
    {
        "Language", "Scene", "Form", "Entity", "Role", "Weapon", "Pass", "Room", "Wave", "Bullet",
        "Effect", "Buff", "Talent", "Skill", "AddBullet", "Music", "Camp", "HitEffect", "Item", "Drop",
        "Rolegather", "Dialog", "RandomQuest", "Day", "GameParam", "Compose", "SignTower", "Skillpos", "CampDefense", "CampDefenseBattle",
        "SearchItem", "Sound", "RoomSet", "SignTower2", "Animation", "Road", "Color", "Location", "EnvParam", "Equip",
        "Rolename", "DropCon", "Beeper", "NightParam", "Mission", "WorkShopUpgrade",
    };

    /// <summary>Every row record type: one per loaded table, and Animationpara, which nothing loads.</summary>
    public static readonly IReadOnlyList<Type> DataRowTypes = new[]
    {
        typeof(DataTable_Language), typeof(DataTable_Scene), typeof(DataTable_Form), typeof(DataTable_Entity), typeof(DataTable_Role),
        typeof(DataTable_Weapon), typeof(DataTable_Pass), typeof(DataTable_Room), typeof(DataTable_Wave), typeof(DataTable_Bullet),
        typeof(DataTable_Effect), typeof(DataTable_Buff), typeof(DataTable_Talent), typeof(DataTable_Skill), typeof(DataTable_AddBullet),
        typeof(DataTable_Music), typeof(DataTable_Camp), typeof(DataTable_HitEffect), typeof(DataTable_Item), typeof(DataTable_Drop),
        typeof(DataTable_Rolegather), typeof(DataTable_Dialog), typeof(DataTable_RandomQuest), typeof(DataTable_Day), typeof(DataTable_GameParam),
        typeof(DataTable_Compose), typeof(DataTable_SignTower), typeof(DataTable_Skillpos), typeof(DataTable_CampDefense), typeof(DataTable_CampDefenseBattle),
        typeof(DataTable_SearchItem), typeof(DataTable_Sound), typeof(DataTable_RoomSet), typeof(DataTable_SignTower2), typeof(DataTable_Animation),
        typeof(DataTable_Road), typeof(DataTable_Color), typeof(DataTable_Location), typeof(DataTable_EnvParam), typeof(DataTable_Equip),
        typeof(DataTable_Rolename), typeof(DataTable_DropCon), typeof(DataTable_Beeper), typeof(DataTable_NightParam), typeof(DataTable_Mission),
        typeof(DataTable_WorkShopUpgrade),
        typeof(DataTable_Animationpara),
    };

    static Dictionary<string, Type>? s_RowTypesByName;

    /// <summary>The row record type of a full type name such as "Ashveil.DataTable_Role", or null.</summary>
    public static Type? GetDataRowType(string typeName)
    {
        if (s_RowTypesByName == null)
        {
            var map = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var t in DataRowTypes) map[t.FullName!] = t;
            s_RowTypesByName = map;
        }
        return s_RowTypesByName.TryGetValue(typeName, out var type) ? type : null;
    }

    /// <summary>The list of the built tables' lengths and hashes, which start-up checks every table against.</summary>
    public const string ManifestAssetName = "Assets/Res/DataTables/" + TableManifest.FileName;

    /// <summary>The asset of a table name: "Assets/Res/DataTables/{name}.bytes".</summary>
    public static string GetDataTableAssetName(string dataTableName)
        => string.Format(CultureInfo.InvariantCulture, DataTableAssetFormat, dataTableName, DataTableAssetExtension);

    /// <summary>
    /// Requests a table by name. "X" loads the table of row type DataTable_X; "X_Y" loads the asset of the
    /// whole name as a further table of DataTable_X named Y. Anything else is logged and not requested.
    /// </summary>
    public static void LoadDataTable(this DataTableManager dataTableComponent, string dataTableName, DataTableLoadType loadType, object? userData)
    {
        if (string.IsNullOrEmpty(dataTableName))
        {
            Log.Warning("Data table name is invalid.");
            return;
        }
        string[] splitedNames = dataTableName.Split('_');
        if (splitedNames.Length > 2)
        {
            Log.Warning("Data table name is invalid.");
            return;
        }
        string dataRowClassName = DataRowClassPrefixName + splitedNames[0];
        Type? dataRowType = GetDataRowType(dataRowClassName);
        if (dataRowType == null)
        {
            Log.Warning("Can not get data row type with class name '{0}'.", dataRowClassName);
            return;
        }
        string? name = splitedNames.Length > 1 ? splitedNames[1] : null;
        dataTableComponent.LoadDataTable(dataRowType, dataTableName, name, GetDataTableAssetName(dataTableName),
            loadType, DataTableLoadPriority, userData);
    }

    /// <summary>The same request through the scene's data-table component, whose outcome is a framework event.</summary>
    public static void LoadDataTable(this DataTableComponent dataTableComponent, string dataTableName, DataTableLoadType loadType, object? userData)
        => dataTableComponent.Manager.LoadDataTable(dataTableName, loadType, userData);

    // Text parsers for value kinds a table could hold. They throw on malformed text, like int.Parse.

    public static Color32 ParseColor32(string value)
    {
        string[] parts = value.Split(',');
        if (parts.Length != 4) throw new FormatException($"'{value}' is not four channels r,g,b,a.");
        return new Color32(byte.Parse(parts[0], CultureInfo.InvariantCulture), byte.Parse(parts[1], CultureInfo.InvariantCulture),
            byte.Parse(parts[2], CultureInfo.InvariantCulture), byte.Parse(parts[3], CultureInfo.InvariantCulture));
    }

    public static Color ParseColor(string value)
    {
        float[] v = ParseFloats(value, 4);
        return new Color(v[0], v[1], v[2], v[3]);
    }

    public static Quaternion ParseQuaternion(string value)
    {
        float[] v = ParseFloats(value, 4);
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    public static Rect ParseRect(string value)
    {
        float[] v = ParseFloats(value, 4);
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    public static Vector2 ParseVector2(string value)
    {
        float[] v = ParseFloats(value, 2);
        return new Vector2(v[0], v[1]);
    }

    public static Vector3 ParseVector3(string value)
    {
        float[] v = ParseFloats(value, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    public static Vector4 ParseVector4(string value)
    {
        float[] v = ParseFloats(value, 4);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    static float[] ParseFloats(string value, int count)
    {
        string[] parts = value.Split(',');
        if (parts.Length != count) throw new FormatException($"'{value}' is not {count} numbers joined by ','.");
        var result = new float[count];
        for (int i = 0; i < count; i++) result[i] = float.Parse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        return result;
    }
}

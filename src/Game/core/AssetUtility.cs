/*
 * Turns bare asset names into full asset paths, one method per kind of asset, with F doing the
 * formatting. Most paths are formatted on each call; EntityPath keeps its results in a locked
 * dictionary, and EntityExtension.AssetPath caches them once more per table row.
 */
using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Names the asset folder of an entity.</summary>
public enum EntityType
{
    /// <summary>
    /// Values run from 0 to 7 without gaps because EntityExtension.AssetPath uses them as indexes
    /// into an array with one slot per member; a value past its end goes through EntityPath every
    /// time. Other member names become folder names, so renaming one changes its paths.
    /// </summary>
    Unknown = 0,
    Role = 1,
    Effect = 2,
    Sound = 3,
    Weapon = 4,
    Bullet = 5,
    Skill = 6,
    Pickable = 7,
}

/// <summary>Every asset path of the game, built in one place.</summary>
public static class AssetUtility
{
    /// <summary>
    /// The invariant culture keeps paths the same whatever the player's regional settings.
    /// </summary>
    static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public static string DataTablePath(string name) => F("Assets/Res/DataTables/{0}.{1}", name, "bytes");
    public static string ScenePath(string name) => F("Assets/Scene/{0}.{1}", name, SceneLoader.Extension);
    public static string FormPath(string name) => F("Assets/Res/UIForms/{0}.{1}", name, "prefab");
    public static string GetIconPath(string name) => F("Assets/Res/UIForms/ICONS/{0}.{1}", name, "png");
    /// <summary>
    /// Folder "Skill" gives the same path as GetSkillIcon.
    /// </summary>
    public static string GetIconPath(string folder, string name) => F("Assets/Res/UIForms/ICONS/{0}/{1}.{2}", folder, name, "png");
    public static string GetSkillIcon(string name) => F("Assets/Res/UIForms/ICONS/Skill/{0}.png", name);
    public static string GetWeaponIcon(string name) => F("Assets/Res/UIForms/ICONS/Weapon/{0}.png", name);

    // Entities are shown all fight long (every shot, every flash): their paths are built once.
    static readonly Dictionary<(EntityType, string), string> s_EntityPaths = new();

    public static string EntityPath(string name, EntityType type)
    {
        // Lookup and insertion share the lock because a Dictionary does not support reads during a
        // write. Role "Bob" gives "Assets/Res/Entity/Role/Bob.prefab".
        lock (s_EntityPaths)
        {
            if (s_EntityPaths.TryGetValue((type, name), out var path)) return path;
            string folder = type == EntityType.Unknown ? string.Empty : type.ToString();
            path = F("Assets/Res/Entity/{0}/{1}.{2}", folder, name, "prefab");
            s_EntityPaths[(type, name)] = path;
            return path;
        }
    }

    /// <summary>
    /// A prefab under the entity folder, unlike ScenePath, which names a scene file with the
    /// loader's extension.
    /// </summary>
    public static string GetScenePath(string name) => F("Assets/Res/Entity/Scene/{0}.prefab", name);
    public static string GetMapData(string name) => F("Assets/Res/Maps/{0}.prefab", name);
    public static string GetSkillAttrItem(string name) => F("Assets/Res/SkillSelect/Attr/{0}.prefab", name);
    public static string GetSkillItem(string name) => F("Assets/Res/SkillSelect/Skill/{0}.prefab", name);
    public static string SoundPath(string name) => F("Assets/Res/Sound/{0}.wav", name);
    public static string GetMusicAsset(string name) => F("Assets/Res/Music/{0}.mp3", name);

    /// <summary>A configuration file: ".txt" for the text load type, ".bytes" for any other.</summary>
    public static string GetConfigAsset(string name, ConfigLoadType loadType)
        => F("Assets/GameMain/Configs/{0}.{1}", name, loadType == ConfigLoadType.Text ? "txt" : "bytes");
}

/// <summary>How a configuration file is stored.</summary>
public enum ConfigLoadType { Text = 0, Bytes = 1 }

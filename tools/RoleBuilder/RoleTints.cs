using Ashveil.Engine;

namespace Ashveil.RoleBuilder;

/// <summary>The road survivors' shirts: each survivor, and the hero it becomes, wears its own colour.</summary>
public static class RoleTints
{
    static readonly Dictionary<string, Color> s_Shirts = new(StringComparer.Ordinal)
    {
        ["Cole"] = new(0.55f, 0.2f, 0.2f), ["Dana"] = new(0.2f, 0.5f, 0.3f), ["Eli"] = new(0.6f, 0.5f, 0.15f),
        ["Faye"] = new(0.5f, 0.25f, 0.55f), ["Gus"] = new(0.35f, 0.35f, 0.35f), ["Hana"] = new(0.85f, 0.45f, 0.55f),
        ["Kai"] = new(0.15f, 0.45f, 0.55f), ["Lou"] = new(0.65f, 0.35f, 0.15f), ["Pia"] = new(0.8f, 0.75f, 0.6f),
        ["Zed"] = new(0.15f, 0.15f, 0.2f), ["Guard"] = new(0.3f, 0.36f, 0.22f),
    };

    /// <summary>The look with the named survivor's shirt, for "Hero_Name" and "Survivor_Name" assets.</summary>
    public static HumanoidLook Apply(string asset, HumanoidLook look)
    {
        int cut = asset.IndexOf('_');
        if (cut >= 0 && s_Shirts.TryGetValue(asset[(cut + 1)..], out var shirt)) look.shirt = shirt;
        return look;
    }
}

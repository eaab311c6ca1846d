namespace Ashveil.Engine.Physics;

/// <summary>
/// The game's physics layers and which of them touch. Scenes, templates and code name layers only
/// through this table; the collision matrix below is the project's one collision set-up.
/// </summary>
public static class Layers
{
    /// <summary>Anything nobody placed on a layer: props, cameras, test objects. Meets every layer but the query-only ones.</summary>
    public const int Default = 0;
    /// <summary>Walkable floors. Roles stand on it; bullets explode on it.</summary>
    public const int Ground = 8;
    /// <summary>Walls and low walls: block every role, stop bullets and lines of sight.</summary>
    public const int Obtacles = 9;
    /// <summary>Walls that block every role but let bullets fly over.</summary>
    public const int SpecialWall = 10;
    /// <summary>Zones the controlled hero walks into: story zones, stand-to-open zones, transports.</summary>
    public const int HeroZone = 11;
    /// <summary>Bodies of heroes and teammates; a role comes back here after a roll or a flash.</summary>
    public const int Hero = 12;
    /// <summary>Bodies of zombies; a zombie comes back here after a fake death.</summary>
    public const int Enemy = 13;
    /// <summary>Walls that only heroes cannot cross (zombies walk through).</summary>
    public const int HeroWall = 14;
    /// <summary>Walls that only zombies cannot cross.</summary>
    public const int EnemyWall = 15;
    /// <summary>Falling bodies and jumping pick-ups: they land on the ground and are held by walls.</summary>
    public const int Fall = 16;
    /// <summary>Bullets of heroes and teammates: touch zombies, walls and the ground.</summary>
    public const int HeroProjectile = 17;
    /// <summary>Bullets of zombies: touch heroes, walls and the ground.</summary>
    public const int EnemyProjectile = 18;
    /// <summary>Dodge window, flash and fake death: held by ground and walls, untouchable by bullets and roles.</summary>
    public const int Dodge = 19;
    /// <summary>Triggers that act on zombies running into them (climbable walls, crawl faces); melee rays see them too.</summary>
    public const int EnemyTrigger = 20;
    /// <summary>Areas that act on enemies (wake-up areas, story areas for zombies).</summary>
    public const int EnemyZone = 21;
    /// <summary>Landed pick-ups waiting for the hero.</summary>
    public const int Pickup = 22;
    /// <summary>Room tiles of random room chains; only cast against, never touching anything.</summary>
    public const int Room = 23;
    /// <summary>Placement grids; only cast against, never touching anything.</summary>
    public const int Grid = 26;
    /// <summary>The world map's drawing, seen by its own camera only; it touches nothing.</summary>
    public const int WorldMap = 30;

    static readonly string[] s_Names = BuildNames();

    static string[] BuildNames()
    {
        var n = new string[32];
        for (int i = 0; i < n.Length; i++) n[i] = "";
        n[Default] = "Default";
        n[Ground] = "Ground";
        n[Obtacles] = "Obtacles";
        n[SpecialWall] = "SpecialWall";
        n[HeroZone] = "HeroZone";
        n[Hero] = "Hero";
        n[Enemy] = "Enemy";
        n[HeroWall] = "HeroWall";
        n[EnemyWall] = "EnemyWall";
        n[Fall] = "Fall";
        n[HeroProjectile] = "HeroProjectile";
        n[EnemyProjectile] = "EnemyProjectile";
        n[Dodge] = "Dodge";
        n[EnemyTrigger] = "EnemyTrigger";
        n[EnemyZone] = "EnemyZone";
        n[Pickup] = "Pickup";
        n[Room] = "Room";
        n[Grid] = "Grid";
        n[WorldMap] = "WorldMap";
        return n;
    }

    /// <summary>The layer of a name, or -1 for a name the table does not know.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < s_Names.Length; i++)
            if (s_Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer; empty for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? s_Names[layer] : "";

    /// <summary>
    /// Rows of the collision matrix: bit j of row i says layers i and j touch (contacts and pushing).
    /// Queries ignore the matrix; they take their own masks.
    /// </summary>
    internal static uint[] BuildMatrix()
    {
        var m = new uint[32];
        void Touch(int a, params int[] others)
        {
            foreach (var b in others) { m[a] |= 1u << b; m[b] |= 1u << a; }
        }

        // Default and unnamed layers meet everything except the query-only layers.
        for (int i = 0; i < 32; i++)
        {
            if (i != Default && s_Names[i].Length > 0) continue;
            for (int j = 0; j < 32; j++)
                if (j != Room && j != Grid && j != WorldMap) Touch(i, j);
        }

        Touch(Hero, Ground, Obtacles, SpecialWall, HeroWall, Hero, Enemy, HeroZone, EnemyProjectile, Pickup);
        Touch(Enemy, Ground, Obtacles, SpecialWall, EnemyWall, Enemy, HeroProjectile, EnemyZone, EnemyTrigger);
        Touch(Fall, Ground, Obtacles, SpecialWall, HeroWall, EnemyWall);
        Touch(Dodge, Ground, Obtacles, SpecialWall, HeroWall, EnemyWall, HeroZone);
        Touch(HeroProjectile, Ground, Obtacles);
        Touch(EnemyProjectile, Ground, Obtacles);
        return m;
    }
}

/// <summary>A set of layers as bits (bit n = layer n).</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public static int NameToLayer(string? layerName) => Layers.NameToLayer(layerName);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames == null) return 0;
        foreach (var n in layerNames)
        {
            int l = Layers.NameToLayer(n);
            if (l < 0) { Log.Warning("Unknown physics layer '{0}' in a layer mask.", n); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    public override string ToString() => value.ToString();
}

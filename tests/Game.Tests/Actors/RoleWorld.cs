using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.DataTables;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

using Ashveil.Engine.Animation;
using Ashveil.Framework.Entity;

/// <summary>
/// The services with the actor tables, a role template for every Entity row of the tests, a 60 m ground
/// box whose top is at 0, and a recorder of the orders the controlled role announces.
/// </summary>
sealed class RoleWorld : IDisposable
{
    public readonly Services.Services S;
    public readonly List<JoystickType> Orders = new();
    public readonly GameObject Ground;
    readonly EventHandler<GameEventArgs> m_OnOrder;

    /// <summary>animationRows: Animation rows (tab-separated, as in the .tsv) added to the shipped ones.</summary>
    public RoleWorld(params string[] animationRows) : this(animationRows, Array.Empty<string>()) { }

    /// <summary>roleRows: Role rows added to the shipped ones; they show with the walker's template (Entity 20001).</summary>
    public RoleWorld(string[] animationRows, string[] roleRows)
    {
        S = new Services.Services(1f / 60f, "Sound", "HitEffect");
        Put("Animation", animationRows);
        Put("Role", roleRows);
        var entities = roleRows.Select(r => r.Split('\t')[0] + "\tZombie_Walker\t0").ToArray();
        Put("Entity", entities);
        foreach (var asset in new[] { "Hero", "Hero_Rook", "Zombie_Walker", "Zombie_Runner", "Survivor_Rook", "Element_Proxy" })
            S.Resources.Add($"Assets/Res/Entity/Role/{asset}.prefab", Template(asset));
        Ground = new GameObject("Ground") { layer = Layers.Ground };
        Ground.transform.position = new Vector3(0, -1, 0);
        var box = Ground.AddComponent<BoxCollider>();
        box.size = new Vector3(60, 2, 60);
        m_OnOrder = (_, e) => { if (e is OrderEventArgs o) Orders.Add(o.Type); };
        Game_.Event.Subscribe(OrderEventArgs.EventId, m_OnOrder);
    }

    void Put(string table, string[] rows)
    {
        var shipped = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, table + ".tsv")).Where(l => l.Length > 0);
        var compiled = Ashveil.TableCompiler.Compiler.Compile(table, string.Join("\n", shipped.Concat(rows)) + "\n");
        Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));
        S.PutTable(table, compiled.Bytes!);
    }

    static GameObject Template(string name)
    {
        var go = new GameObject(name) { layer = name.StartsWith("Zombie") ? Layers.Enemy : Layers.Hero };
        var body = go.AddComponent<Rigidbody>();
        body.mass = 2;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<RoleExtension>();
        return go;
    }

    /// <summary>Shows a role of that row and waits the frame its template needs to load.</summary>
    public Role Show(int typeId, CampType camp, bool inCtrl = false, Vector3? at = null, Action<RoleData>? fill = null)
    {
        var entities = Game_.Entity;
        var data = new RoleData(entities.GenerateSerialId(), typeId, camp, inCtrl, false) { Position = at ?? Vector3.Zero };
        fill?.Invoke(data);
        entities.ShowRole<Role>(data, camp);
        S.Host.Step(2);
        var role = entities.GetGameEntity(data.Id) as Role;
        Assert.NotNull(role);
        return role!;
    }

    public void Stick(JoystickType type, float x = 0, float y = 0)
    {
        Game_.Event.FireNow(this, JoystickEventArgs.Create(type, new Vector2(x, y)));
    }

    public void Frames(int n) => S.Host.Step(n);

    public void Dispose()
    {
        Game_.Event.Unsubscribe(OrderEventArgs.EventId, m_OnOrder);
        S.Dispose();
    }
}

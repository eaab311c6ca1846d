namespace Ashveil.Engine.RoomChain;

/// <summary>
/// Templates to draw a room from, by weight, and what a room placed from it carries: an instance name and a
/// payload of numbers the game gives its own meaning.
/// </summary>
public sealed class RoomTileSet
{
    public readonly struct Entry
    {
        public Entry(GameObject template, float weight)
        {
            Template = template;
            Weight = weight;
        }

        public GameObject Template { get; }
        public float Weight { get; }
    }

    public RoomTileSet(string instanceName = "", IReadOnlyList<int>? payload = null)
    {
        InstanceName = instanceName;
        Payload = payload ?? Array.Empty<int>();
    }

    public string InstanceName { get; set; }

    public IReadOnlyList<int> Payload { get; set; }

    public List<Entry> Templates { get; } = new();

    public RoomTileSet Add(GameObject template, float weight = 1f)
    {
        Templates.Add(new Entry(template, weight));
        return this;
    }
}

/*
 * Checks that DocumentWriter.Write throws UnwritableFieldException, with a message that pinpoints
 * the field, when a component holds something a document cannot store. Each theory hangs a
 * component on a GameObject, writes it and matches parts of the message. The first judges by the
 * declared field type while the fields keep their defaults, the second by the runtime class of the
 * value in a record field, the third by the object a reference points to. The small nested
 * Behaviour classes serve as inputs, and their type and field names are part of the expected
 * texts.
 */
namespace Ashveil.Engine.Tests.Assets;

using Ashveil.Engine.Rendering;
using Ashveil.Engine.Scene;

/// <summary>The writer refuses a component with a saved field no document can hold rather than leave it out.</summary>
public class DocumentWriterTests : AssetTestBase
{
    public sealed class PlainRow { public int Id; }

    /// <summary>
    /// [Serializable] lets the writer look inside the record instead of refusing it whole as it
    /// does PlainRow, so the refusal names the inner Lookup. In the expected path
    /// m_Events[].Lookup, the [] stands for an element of the list.
    /// </summary>
    [Serializable]
    public sealed class Stop
    {
        public int Point;
        public Dictionary<int, int> Lookup = new();
    }

    public interface IHost { }

    public sealed class WithTable : Behaviour { public Dictionary<string, int> table = new(); }
    public sealed class WithPlainRow : Behaviour { public PlainRow? row; }
    /// <summary>
    /// The field is private, so [SerializeField] is what makes it a saved field; the getter only
    /// reads it back.
    /// </summary>
    public sealed class WithPrivateObject : Behaviour { [SerializeField] object? m_Payload = null; public object? Payload => m_Payload; }
    public sealed class WithNestedStops : Behaviour { public List<Stop> m_Events = new(); }
    public sealed class WithGrid : Behaviour { public bool[,] cells = new bool[0, 0]; }
    public sealed class WithHost : Behaviour { public IHost? Host; }
    public sealed class WithCallback : Behaviour { public Action<int>? Clicked; }
    public sealed class WithDate : Behaviour { public DateTime When; }

    [Theory]
    [InlineData(typeof(WithTable), "field 'table' of type Dictionary<String, Int32>")]
    [InlineData(typeof(WithPlainRow), "field 'row' of type DocumentWriterTests.PlainRow")]
    [InlineData(typeof(WithPrivateObject), "field 'm_Payload' of type Object")]
    // Refused while the list is empty too: the next author to fill it would lose it.
    [InlineData(typeof(WithNestedStops), "field 'm_Events[].Lookup' of type Dictionary<Int32, Int32>")]
    [InlineData(typeof(WithGrid), "field 'cells' of type Boolean[,]")]
    [InlineData(typeof(WithHost), "field 'Host' of type DocumentWriterTests.IHost")]
    [InlineData(typeof(WithCallback), "field 'Clicked' of type Action<Int32>")]
    [InlineData(typeof(WithDate), "field 'When' of type DateTime")]
    public void A_component_with_a_field_no_document_holds_is_refused_naming_object_component_field_and_type(Type component, string field)
    {
        var root = new GameObject("Gate");
        // The component goes on the child while Write gets the root, so the test passes only if
        // the writer walks down the hierarchy and blames 'Sign', not 'Gate'.
        new GameObject("Sign").transform.SetParent(root.transform, false);
        root.transform.GetChild(0).gameObject.AddComponent(component);

        var refused = Assert.Throws<UnwritableFieldException>(() => DocumentWriter.Write(root));
        Assert.Contains("'Sign'", refused.Message);
        Assert.Contains(component.FullName!, refused.Message);
        Assert.Contains(field, refused.Message);
    }

    [Serializable]
    public class Leg { public int Point; }

    /// <summary>
    /// Adds Wait to Leg. A field declared as Leg would come back as a plain Leg and lose Wait, so
    /// the writer must reject the value even though TimedLeg is serializable itself.
    /// </summary>
    [Serializable]
    public sealed class TimedLeg : Leg { public float Wait; }

    public sealed class WithLegs : Behaviour { public Leg? First; public List<Leg> Rest = new(); }

    [Theory]
    [InlineData(false, "'Route' Ashveil.Engine.Tests.Assets.DocumentWriterTests+WithLegs.First: holds a DocumentWriterTests.TimedLeg where the field is a DocumentWriterTests.Leg")]
    [InlineData(true, "'Route' Ashveil.Engine.Tests.Assets.DocumentWriterTests+WithLegs.Rest: holds a DocumentWriterTests.TimedLeg where the field is a DocumentWriterTests.Leg")]
    public void A_record_field_holding_a_subclass_is_refused_rather_than_written_and_cut_on_load(bool inList, string expected)
    {
        var route = new GameObject("Route");
        var legs = route.AddComponent<WithLegs>();
        var timed = new TimedLeg { Point = 2, Wait = 3 };
        if (inList) legs.Rest.Add(timed); else legs.First = timed;

        var refused = Assert.Throws<UnwritableFieldException>(() => DocumentWriter.Write(route));
        Assert.Contains(expected, refused.Message);

        // The field's own type still writes.
        if (inList) legs.Rest[0] = new Leg { Point = 2 }; else legs.First = new Leg { Point = 2 };
        Assert.Contains("\"Point\": 2", DocumentWriter.Write(route));
    }

    [Theory]
    [InlineData("material", "Ashveil.Engine.Rendering.MeshRenderer.m_Materials: a Material is neither an object nor a component")]
    [InlineData("picture", "Ashveil.Engine.Tests.Assets.Probe.icon: the Texture2D was built in code and has no path")]
    public void A_value_no_document_can_name_is_refused_where_it_stands(string what, string expected)
    {
        var lamp = new GameObject("Lamp");
        // The expected message names m_Materials although the test sets sharedMaterial: the writer
        // reports the saved field, not the property used to fill it.
        if (what == "material") lamp.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white);
        else lamp.AddComponent<Probe>().icon = Texture2D.FromPng("", Png(4, 4), out _);

        var refused = Assert.Throws<UnwritableFieldException>(() => DocumentWriter.Write(lamp));
        Assert.Contains("'Lamp' " + expected, refused.Message);
    }
}

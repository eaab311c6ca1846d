using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The colour of a quality level (the id is the quality).</summary>
public sealed class DataTable_Color : DataRow<DataTable_Color>
{
    public Color32 RGB { get; private set; }
}

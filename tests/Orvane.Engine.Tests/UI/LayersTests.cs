/*
 * Checks the table that links layer names to layer numbers, in both directions and when a
 * registration must be refused. The table is static; the UiTest constructor resets it before each
 * test, which is why the first registered name can be expected at FirstUserLayer.
 */
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class LayersTests : UiTest
{
    [Fact]
    public void Names_map_to_layers_both_ways_and_registering_twice_keeps_the_first_layer()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(5, Layers.NameToLayer("UI"));

        var tap = Layers.Register("TapCircle");
        Assert.Equal(Layers.FirstUserLayer, tap);
        Assert.Equal(tap, Layers.Register("TapCircle"));
        Assert.Equal(tap, Layers.NameToLayer("TapCircle"));
        Assert.Equal("TapCircle", Layers.LayerToName(tap));

        Assert.Equal(-1, Layers.NameToLayer("tapcircle")); // exact names only
        Assert.Equal(-1, Layers.NameToLayer(string.Empty));
        // An unnamed layer and a number beyond the last one both read as empty, although
        // registering at 32 throws.
        Assert.Equal(string.Empty, Layers.LayerToName(31));
        Assert.Equal(string.Empty, Layers.LayerToName(32));
    }

    [Fact]
    public void Conflicting_registrations_are_refused_and_leave_the_table_as_it_was()
    {
        Layers.Register("Touch", 12);

        Assert.Throws<InvalidOperationException>(() => Layers.Register("Other", 12));
        Assert.Throws<InvalidOperationException>(() => Layers.Register("Touch", 13));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Register("Far", 32));
        Assert.Throws<ArgumentException>(() => Layers.Register("  "));
        Assert.Equal("Touch", Layers.LayerToName(12));
        Assert.Equal(string.Empty, Layers.LayerToName(13));

        // "Touch" holds one user layer, hence the minus one. The loop fills the rest exactly,
        // which would fail if a refused registration above had used up a layer.
        for (var i = 0; i < Layers.Count - Layers.FirstUserLayer - 1; i++)
        {
            Layers.Register("Layer" + i);
        }

        Assert.Throws<InvalidOperationException>(() => Layers.Register("OneTooMany"));
    }
}

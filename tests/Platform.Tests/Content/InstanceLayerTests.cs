/*
 * Checks how a layer set on a prefab instance in a scene spreads over the instance's whole tree,
 * and that an instance without one keeps the layers written in the prefab.
 */
namespace Railshot.Platform.Tests.Content;

public sealed class InstanceLayerTests : IDisposable
{
    private readonly ContentHost _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void A_layer_on_an_instance_is_the_layer_of_all_of_it_and_without_one_the_prefab_keeps_its_own()
    {
        _c.Files.Prefab("model", """{ "name": "Model", "children": [ { "name": "Part", "layer": 3, "children": [ { "name": "Bit" } ] } ] }""");
        _c.Load("s", """
            { "objects": [
                { "id": "filmed", "prefab": "model", "name": "Filmed", "layer": 10 },
                { "prefab": "model", "name": "Plain" } ] }
            """);

        Assert.All(new[] { "Filmed", "Filmed/Part", "Filmed/Part/Bit" }, p => Assert.Equal(10, GameObject.Find(p)!.layer));
        // Layers inside a prefab are not inherited: Bit names none and gets 0, not the 3 of its
        // parent Part.
        Assert.Equal(0, GameObject.Find("Plain")!.layer);
        Assert.Equal(3, GameObject.Find("Plain/Part")!.layer);
        Assert.Equal(0, GameObject.Find("Plain/Part/Bit")!.layer);
    }
}

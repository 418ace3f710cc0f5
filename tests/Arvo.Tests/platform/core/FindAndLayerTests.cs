/*
 * Checks how a scene finds objects and components by type, tag and name, how components are looked
 * up along the hierarchy, and how layer names map to numbers and masks. The lookup tests each
 * build their own World, a small scene whose inactive object shares its name and tag with an
 * active one, so that a search which fails to skip inactive objects returns the wrong one. The
 * layer tests need just a new Scene and its Layers table.
 */
using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

public class FindAndLayerTests
{
    private interface IMarked;

    private class Base : Component, IMarked;

    private sealed class Derived : Base;

    private sealed class Other : Component;

    /// <summary>
    /// Creation order matters: Sleeping comes before Awake, and the expected results list matches
    /// in that order. Child sits under Awake and so depends on its active state.
    /// </summary>
    private sealed class World
    {
        public readonly Scene Scene = new();
        public readonly SceneObject Sleeping, Awake, Child;
        public readonly Base SleepingBase;
        public readonly Derived AwakeDerived, ChildDerived;

        public World()
        {
            Sleeping = Scene.CreateObject("same");
            Sleeping.Tag = "Player";
            SleepingBase = Sleeping.AddComponent<Base>();
            Sleeping.SetActive(false);
            Awake = Scene.CreateObject("same");
            Awake.Tag = "Player";
            AwakeDerived = Awake.AddComponent<Derived>();
            Child = Scene.CreateObject("child", Awake);
            ChildDerived = Child.AddComponent<Derived>();
        }
    }

    [Fact]
    public void FindByTypeSkipsInactiveObjectsUnlessAsked()
    {
        var w = new World();

        Assert.Same(w.AwakeDerived, w.Scene.FindFirst<Base>());
        Assert.Same(w.SleepingBase, w.Scene.FindFirst<Base>(includeInactive: true));
        Assert.Equal(new Base[] { w.AwakeDerived, w.ChildDerived }, w.Scene.FindAll<Base>());
        Assert.Equal(new IMarked[] { w.SleepingBase, w.AwakeDerived, w.ChildDerived }, w.Scene.FindAll<IMarked>(includeInactive: true));
        Assert.Null(w.Scene.FindFirst<Other>());

        // Child's own flag is not touched, yet its Derived disappears too, because an object under
        // an inactive parent counts as inactive.
        w.Awake.SetActive(false);
        Assert.Empty(w.Scene.FindAll<Derived>());
    }

    [Fact]
    public void FindByTagAndNameSkipInactiveObjects()
    {
        var w = new World();

        Assert.Same(w.Awake, w.Scene.FindWithTag("Player"));
        Assert.Equal(new[] { w.Awake }, w.Scene.FindAllWithTag("Player"));
        Assert.Same(w.Awake, w.Scene.FindByName("same"));
        Assert.Same(w.Sleeping, w.Scene.FindByName("same", includeInactive: true));
        Assert.Null(w.Scene.FindWithTag("Enemy"));
        // Names are matched with case, so "Same" does not find "same".
        Assert.Null(w.Scene.FindByName("Same"));
    }

    [Fact]
    public void ComponentLookupsOnObjects()
    {
        var w = new World();

        var leaf = w.Scene.CreateObject("leaf", w.Child);
        Assert.Same(w.ChildDerived, w.Child.GetComponentInParent<Derived>());
        // leaf has no Derived of its own, so the search climbs to Child, the nearest ancestor with
        // one, and stops before Awake.
        Assert.Same(w.ChildDerived, leaf.GetComponentInParent<Derived>());
        Assert.Null(leaf.GetComponentInParent<Other>());
        Assert.Same(w.AwakeDerived, w.Awake.GetComponentInChildren<Base>());
        Assert.Equal(new Base[] { w.AwakeDerived, w.ChildDerived }, w.Awake.GetComponentsInChildren<Base>());
        w.Child.SetActive(false);
        Assert.Single(w.Awake.GetComponentsInChildren<Base>());
        Assert.Equal(2, w.Awake.GetComponentsInChildren<Base>(includeInactive: true).Length);
    }

    /// <summary>
    /// Layers 0 and 2 are named without the test defining them. "Player" was given to no layer, and
    /// "default" differs from "Default" in case, so both give -1.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Grabbable", 8)]
    [InlineData("Hands", 31)]
    [InlineData("Player", -1)]
    [InlineData("default", -1)]
    [InlineData("", -1)]
    public void NameToLayer(string name, int layer)
    {
        var layers = new Scene().Layers;
        layers.Define(8, "Grabbable");
        layers.Define(31, "Hands");

        Assert.Equal(layer, layers.NameToLayer(name));
        // The reverse lookup is skipped for -1, which is not a valid layer index.
        if (layer >= 0)
            Assert.Equal(name, layers[layer]);
    }

    [Fact]
    public void GetMaskCombinesNamedLayersAndIgnoresUnknownOnes()
    {
        var layers = new Scene().Layers;
        layers.Define(8, "Grabbable");

        LayerMask mask = layers.GetMask("Default", "Grabbable", "Nowhere");

        // Each layer sets the bit of its number, so layers 0 and 8 give 1 + 256 = 257, and the
        // unknown name adds nothing.
        Assert.Equal(1 | 1 << 8, mask.Value);
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(2));
        Assert.Equal(0, layers.GetMask().Value);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void LayersAreZeroToThirtyOne(int layer)
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");

        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Layers.Define(layer, "x"));
        // The rejected assignment leaves the object on its previous layer.
        Assert.Equal(0, o.Layer);
    }
}

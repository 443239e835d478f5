/*
 * Tests the game's object pool through a headless host, lending clones of template objects and
 * taking them back. Each test makes templates, borrows with or without batching, and checks which
 * instance comes back and what the pool's save list holds. xUnit builds a new instance of the
 * class for each test, so each one starts with its own host and the pool counts and queues of one
 * test do not reach the next.
 */
using NearMiss.Game.Core;
using NearMiss.Game.Pool;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Pool;

public sealed class ObjCacheTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private ObjCache ObjCache => _host.engine.game.objCache;

    public void Dispose() => _host.engine.log.Dispose();

    /// <summary>
    /// Deactivates the template so that a test can tell a fresh clone, which copies the inactive
    /// state, from an activated one.
    /// </summary>
    private SceneObject Template(string name)
    {
        var o = _host.engine.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void A_returned_object_is_lent_again_first_in_first_out_as_it_was_given_back()
    {
        var t = Template("Car");
        var a = ObjCache.getObj(t, false);
        var b = ObjCache.getObj(t, false);
        Assert.Equal("Car(Clone)", a.name);
        Assert.NotSame(a, b);
        Assert.False(a.activeSelf);                      // a fresh clone is as its template
        // Giving back b before a makes the order telling: a last-in, first-out pool would lend a
        // first.
        Assert.True(ObjCache.backObj(b));
        Assert.True(ObjCache.backObj(a));
        Assert.Same(b, ObjCache.getObj(t, true));          // oldest returned first
        Assert.Same(a, ObjCache.getObj(t, true));
        Assert.Null(a.GetComponent<CombineMesh>());        // reused: batching ignored, not counted
        Assert.Empty(ObjCache.Save());
    }

    [Fact]
    public void Batched_clones_are_counted_and_saved_in_the_order_first_counted()
    {
        var a = Template("A");
        var b = Template("B");
        var c = Template("C");
        ObjCache.getObj(a, true);
        ObjCache.getObj(b, true);
        ObjCache.getObj(a, true);
        ObjCache.getObj(c, false);                          // unbatched: never saved
        ObjCache.getObj(a, true);
        Assert.NotNull(ObjCache.getObj(b, true).GetComponent<CombineMesh>());
        // Grouped by template, not by call: A was counted by the first, third and fifth calls and
        // B by the second and sixth, so three A then two B.
        Assert.Equal(new[] { a, a, a, b, b }, ObjCache.Save());
    }

    [Fact]
    public void Templates_with_the_same_name_share_a_key_and_the_last_one_is_remembered()
    {
        var first = Template("Same");
        var second = Template("Same");
        var lent = ObjCache.getObj(first, true);
        ObjCache.backObj(lent);
        Assert.Same(lent, ObjCache.getObj(second, true));    // one queue for both
        ObjCache.getObj(second, true);                       // a fresh clone of the second
        // The count is two: one for the first clone, none for its reuse, one for the fresh clone.
        // Both entries name the second template, although the first clone was made from the other.
        Assert.Equal(new[] { second, second }, ObjCache.Save());
    }

    [Fact]
    public void An_object_the_pool_does_not_know_is_refused_with_an_error_line()
    {
        var t = Template("Known");
        var lent = ObjCache.getObj(t, false);
        // The pool finds an object's queue by its name, so renaming a lent object is enough to
        // make it unknown.
        lent.name = "Renamed";
        Assert.False(ObjCache.backObj(lent));
        Assert.True(_host.engine.log.Contains("我不认识你:Renamed"));
        Assert.Equal(1, _host.engine.log.errorCount);

        // An object never lent but carrying a pooled key's name is accepted and lent later.
        var stray = _host.engine.CreateObject("Known(Clone)");
        Assert.True(ObjCache.backObj(stray));
        // The renamed object was refused and never queued, so the stray is the only one waiting.
        Assert.Same(stray, ObjCache.getObj(t, false));
    }

    [Fact]
    public void The_list_forms_lend_in_order_with_batching_and_give_back_everything()
    {
        var a = Template("LA");
        var b = Template("LB");
        var got = ObjCache.getObj(new List<SceneObject> { a, b, a });
        Assert.Equal(new[] { "LA(Clone)", "LB(Clone)", "LA(Clone)" }, got.Select(o => o.name));
        Assert.All(got, o => Assert.NotNull(o.GetComponent<CombineMesh>()));
        ObjCache.backObj(got);
        Assert.Equal(3, got.Count);                          // the given list is not changed
        Assert.Empty(ObjCache.getObj(new List<SceneObject>()));
    }
}

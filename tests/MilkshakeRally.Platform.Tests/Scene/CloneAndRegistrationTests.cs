/*
 * Checks what happens to component state when objects are cloned, how a static registration
 * follows the life of its instance, and how scene loads and name lookups behave. The clone tests
 * build a template outside any scene, clone it twice through a host's engine, and check that
 * references inside the template now lead into each clone. The registration tests use Registered,
 * which claims its slot when created, and read it after destroys, loads and a change of engine.
 * Slot is static and so shared by these tests, but its value depends on the current engine.
 */
using System.Numerics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Scene;

public class CloneAndRegistrationTests
{
    /// <summary>
    /// Its fields cover the different ways a component can refer to things: single references, an
    /// array, a list, plain numbers and a delegate. A clone has to handle each of them.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Target;
        public Holder? Peer;
        public SceneObject[] Parts = Array.Empty<SceneObject>();
        public List<AnchorPoint> Anchors = new();
        public float[] Numbers = { 1, 2 };
        public Action? Callback;
        public int Calls;
        public void Hit() => Calls++;
    }

    /// <summary>Plain state a component owns, pointing back at it and into its object.</summary>
    private sealed class Movement
    {
        public Component? Owner;
        public AnchorPoint? Probe;
        public Movement? Self;
        public float Speed;
    }

    /// <summary>
    /// Marks instances that clones keep in common: the copy holds the same Tuning object as the
    /// template.
    /// </summary>
    [Shared]
    private sealed class Tuning
    {
        public float Top = 9;
    }

    private sealed class Mover : Component
    {
        public readonly Movement State;
        public Tuning Table = new();
        public Dictionary<SceneObject, int> Seen = new();
        /// <summary>
        /// Points the state at the component under construction. A clone must end up with the copy
        /// as Owner, even though State is readonly.
        /// </summary>
        public Mover() => State = new Movement { Owner = this };
    }

    /// <summary>
    /// Holds a type that cloning cannot judge to be copyable or shareable, so it has to be refused
    /// rather than guessed at.
    /// </summary>
    private sealed class Opaque : Component
    {
        public System.Random Dice = new(1);
    }

    private sealed class Registered : Component
    {
        public static readonly StaticRegistration<Registered> Slot = new();
        public static Registered? Instance => Slot.Value;
        /// <summary>
        /// Only the first live instance gets the slot; a later one is turned away without an
        /// exception.
        /// </summary>
        protected internal override void OnCreated() => Slot.TryRegister(this);
    }

    [Fact]
    public void Clones_are_independent_copies_pointing_at_their_own_parts()
    {
        var template = new SceneObject("segment") { Tag = "milkshake", Layer = 3 };
        // Turned on purpose, so the rotation check below can tell whether the clone took this over
        // or started unrotated.
        template.Anchor.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        var child = template.CreateChild("pickup");
        child.Anchor.LocalPosition = new Vector3(0, 1, 2);
        var holder = template.Add(new Holder());
        holder.Target = child;
        holder.Parts = new[] { child, template };
        holder.Anchors.Add(child.Anchor);
        holder.Callback = holder.Hit;
        var childHolder = child.Add(new Holder { Peer = holder });

        using var host = new HeadlessHost();
        host.RegisterScene(0, "T", _ => { });
        host.Load(0);
        var a = host.Engine.Clone(template, new Vector3(0, 0, 10));
        var b = host.Engine.Clone(template, new Vector3(0, 0, 20));

        var ha = a.Get<Holder>()!;
        var hb = b.Get<Holder>()!;
        Assert.Equal(new Vector3(0, 0, 10), a.Anchor.Position);
        Assert.Equal(Quaternion.Identity, a.Anchor.Rotation);
        // The child's local (0, 1, 2) is added to the clone's (0, 0, 10). With the template's turn
        // kept, x and z would come out differently.
        Assert.Equal(new Vector3(0, 1, 12), a.Anchor.FirstChild!.Position);
        Assert.Equal(("milkshake", 3), (a.Tag, a.Layer));
        Assert.Same(a.Anchor.FirstChild!.Object, ha.Target);
        Assert.Same(ha, a.Anchor.FirstChild.Object.Get<Holder>()!.Peer);
        // Both the child and the root are in the array, so the root must be mapped to its clone as
        // well, and the order kept.
        Assert.Equal(new[] { ha.Target, a }, ha.Parts);
        Assert.Same(ha.Target!.Anchor, ha.Anchors[0]);
        Assert.NotSame(hb.Numbers, ha.Numbers);
        // Writes through one clone and reads the other, which shows that the arrays do not share
        // storage.
        ha.Numbers[0] = 99;
        Assert.Equal(1, hb.Numbers[0]);

        // The delegate was bound to the template's holder. Only the first clone's count may rise,
        // which proves that its target was moved to the clone too.
        ha.Callback!();
        Assert.Equal((1, 0, 0), (ha.Calls, hb.Calls, holder.Calls));
        Assert.Same(holder, childHolder.Peer); // the template is untouched
    }

    [Fact]
    public void Clones_copy_plain_state_share_what_is_marked_shared_and_refuse_what_they_cannot_tell()
    {
        var template = new SceneObject("racer");
        var probe = template.CreateChild("probe");
        var mover = template.Add(new Mover());
        mover.State.Probe = probe.Anchor;
        mover.State.Self = mover.State;
        mover.Seen[probe] = 1;

        using var host = new HeadlessHost();
        host.RegisterScene(0, "T", _ => { });
        host.Load(0);
        var a = host.Engine.Clone(template, Vector3.Zero).Get<Mover>()!;
        var b = host.Engine.Clone(template, Vector3.Zero).Get<Mover>()!;

        Assert.NotSame(a.State, b.State);
        Assert.NotSame(mover.State, a.State);
        Assert.Same(a, a.State.Owner);
        Assert.Same(a.Object.Anchor.FirstChild, a.State.Probe);
        Assert.Same(a.State, a.State.Self);
        // A change in one clone's state must not show in the other.
        a.State.Speed = 5;
        Assert.Equal(0, b.State.Speed);
        Assert.Same(mover.Table, a.Table);
        // The dictionary is keyed by object, so the lookup works only if the key was replaced by
        // the clone's child and can be found under its new hash.
        Assert.Equal(1, a.Seen[a.Object.Anchor.FirstChild!.Object]);
        Assert.Same(mover, mover.State.Owner); // the template is untouched

        var opaque = new SceneObject("opaque");
        opaque.Add(new Opaque());
        var e = Assert.Throws<InvalidOperationException>(() => host.Engine.Clone(opaque, Vector3.Zero));
        // The message has to name the component and field, so that whoever meets the error knows
        // what to mark or change.
        Assert.Contains("Opaque.Dice", e.Message);
    }

    [Fact]
    public void A_registration_keeps_the_first_instance_and_reads_empty_once_it_is_destroyed_or_unloaded()
    {
        using var host = new HeadlessHost();
        host.RegisterScene(0, "A", s => s.CreateObject("first").Add<Registered>());
        host.RegisterScene(1, "B", _ => { });
        host.Load(0);
        var first = host.Find("first")!.Get<Registered>()!;
        // Created while the first is alive, so its attempt to register must leave the slot as it
        // is.
        host.Engine.ActiveScene!.CreateObject("second").Add<Registered>();
        Assert.Same(first, Registered.Instance);

        host.Engine.Destroy(first.Object);
        Assert.Same(first, Registered.Instance); // still there until the end of the frame
        host.Step();
        // The second object is still in the scene but does not move up into the empty slot,
        // because it tried to register only once, when it was created.
        Assert.Null(Registered.Instance);

        // Loading the scene again creates a fresh component, which can claim the slot because it
        // is empty.
        host.Load(0);
        Assert.NotNull(Registered.Instance);
        host.Load(1);
        Assert.Null(Registered.Instance);
    }

    [Fact]
    public void Keep_alive_objects_survive_a_scene_load_and_the_load_reports_the_scene_name()
    {
        using var host = new HeadlessHost();
        host.RegisterScene(0, "Splash", s =>
        {
            s.CreateObject("music").KeepAlive = true;
            s.CreateObject("logo");
        });
        host.RegisterScene(1, "MainMenu", s => s.CreateObject("track"));
        var loaded = new List<string>();
        host.Engine.SceneLoaded += loaded.Add;
        host.Load(0);

        var op = host.Engine.LoadSceneInBackground(1);
        // The load must not finish inside the call. Frames have to run first, which RunUntil does
        // up to its limit.
        Assert.False(op.IsDone);
        Assert.True(host.RunUntil(() => op.IsDone, 5));

        Assert.Equal(new[] { "Splash", "MainMenu" }, loaded);
        Assert.NotNull(host.Find("music"));
        Assert.NotNull(host.Find("track"));
        // Music and logo come from the same scene, so KeepAlive alone decides which of them is
        // left.
        Assert.Null(host.Find("logo"));
    }

    [Fact]
    public void Two_engines_at_once_keep_their_own_registrations()
    {
        using var one = new HeadlessHost();
        one.RegisterScene(0, "A", s => s.CreateObject("x").Add<Registered>());
        one.Load(0);
        var fromOne = Registered.Instance;
        using var two = new HeadlessHost();
        // Creating the second host made its engine the current one, and nothing has registered
        // there, so the slot reads empty although the first instance is still alive.
        Assert.Null(Registered.Instance);
        one.Engine.MakeCurrent();
        Assert.Same(fromOne, Registered.Instance);
    }

    [Fact]
    public void Finding_by_name_in_a_subtree_allocates_nothing()
    {
        // Bots and screens look their controls up every frame.
        var root = new SceneObject("Panel");
        var row = root.CreateChild("Row");
        row.CreateChild("Left");
        var target = row.CreateChild("Right").CreateChild("Claim");
        // Also runs the search once before measuring, so that compiling it does not fall into the
        // counted part.
        Assert.Same(target, root.FindInSubtree("Claim"));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            root.FindInSubtree("Claim");
            // A miss has to visit the whole subtree, so this covers the longest walk as well.
            root.FindInSubtree("Missing");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Null(root.FindInSubtree("Missing"));
    }
}

/*
 * Checks what SceneObject.Instantiate copies, redirects, shares or leaves at its default when it
 * clones a component with its object hierarchy. BuildTemplate supplies the usual source: a Ship
 * template whose fields cover the different cases and hold values unlike their defaults, so a
 * wrong rule shows up as a wrong value. Tests instantiate the ship component, get the matching
 * component of the copy back, and compare the two sides. Other tests ask AuthoredFields which
 * fields the rule selects, or clone a live object and a particle system. The scene objects live
 * under the HeadlessHost that each test creates and disposes.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Tests.Scene;

public sealed class InstantiateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the host is up before the test
    /// body makes its first object and is disposed after it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A shared asset: never copied.</summary>
    public sealed class SharedProfile
    {
        public float speed = 3f;
    }

    /// <summary>
    /// Unlike SharedProfile this class is marked [Serializable], and a copy is expected to hold its
    /// own instance, down to its own steps list.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float gain = 1f;
        public List<int> steps = [];
    }

    public struct Pair
    {
        public int a;
        public int b;
    }

    /// <summary>
    /// Each field stands for one copying case: shared asset, nested value, reference inside the
    /// hierarchy, list, array, outside object, struct, string and run-time state.
    /// </summary>
    public sealed class Ship : Component
    {
        public SharedProfile? profile;
        public Tuning tuning = new();
        public Gun? gun;
        public List<Transform> spots = [];
        public Transform[] spotArray = [];
        public SceneObject? outside;
        public Pair pair;
        public string title = "";
        public Gun[] noGuns = [];

        // run-time state: starts at the constructor default in every copy
        private int _shots = 5;
        public int ShotsFired => _shots;

        /// <summary>
        /// Public, yet excluded from copying by the attribute: the template holds 100 while a copy
        /// must show 9.
        /// </summary>
        [NonSerialized]
        public int runtimeCounter = 9;

        /// <summary>
        /// Moves the counter off its constructor default, from 5 to 6, so that a copied value can
        /// be told from a fresh one.
        /// </summary>
        public void Fire() => _shots++;
    }

    public sealed class Gun : Component
    {
        public float damage;
        /// <summary>
        /// Points back at the ship that points at this gun, so the references form a cycle that
        /// cloning has to follow without losing either end.
        /// </summary>
        public Ship? owner;
    }

    /// <summary>
    /// Builds Ship &gt; Wing &gt; Barrel, with the Ship component on the root and the Gun two
    /// levels down. The objects are returned along with the template so that tests can compare
    /// identities against the copy.
    /// </summary>
    private static (SceneObject template, Ship ship, Gun gun, SharedProfile profile, SceneObject outside) BuildTemplate()
    {
        var template = SceneObject.CreateTemplate("Ship");
        var ship = template.AddComponent<Ship>();
        var wing = SceneObject.CreateTemplate("Wing");
        wing.Transform.SetParent(template.Transform, keepWorldPose: false);
        wing.Transform.LocalPosition = new Vector3(1, 0, 0);
        var barrel = SceneObject.CreateTemplate("Barrel");
        barrel.Transform.SetParent(wing.Transform, keepWorldPose: false);
        var gun = barrel.AddComponent<Gun>();
        gun.damage = 7;
        gun.owner = ship;

        var profile = new SharedProfile();
        // Made with the plain constructor and never parented to the template, so it lies outside
        // the hierarchy being cloned.
        var outside = new SceneObject("Elsewhere");
        ship.profile = profile;
        ship.gun = gun;
        ship.spots = [wing.Transform, barrel.Transform];
        ship.spotArray = [barrel.Transform];
        ship.tuning.gain = 2f;
        ship.tuning.steps.Add(4);
        ship.outside = outside;
        ship.pair = new Pair { a = 1, b = 2 };
        ship.title = "Hornet";
        // This value and the shot fired next are run-time state that must not reach a copy.
        ship.runtimeCounter = 100;
        ship.Fire();
        return (template, ship, gun, profile, outside);
    }

    /// <summary>
    /// BuildTemplate never switches anything off, so the inactive flags here follow from being a
    /// template and not from SetActive or Enabled.
    /// </summary>
    [Fact]
    public void TemplatesRunNoHooksAndAreOutsideTheScene()
    {
        var (template, ship, _, _, _) = BuildTemplate();
        Assert.False(template.IsInScene);
        Assert.False(template.ActiveInHierarchy);
        Assert.False(ship.IsActiveAndEnabled);
        Assert.DoesNotContain(template, SceneGraph.Roots);
    }

    [Fact]
    public void ReferencesIntoTheHierarchyPointToTheCopy()
    {
        var (template, ship, gun, _, _) = BuildTemplate();
        var copy = SceneObject.Instantiate(ship);
        Assert.NotSame(ship, copy);
        Assert.NotNull(copy.gun);
        Assert.NotSame(gun, copy.gun);
        // Closes the cycle: the copied gun must name the copied ship, not the template's.
        Assert.Same(copy, copy.gun!.owner);
        Assert.Equal(7, copy.gun.damage);
        Assert.True(copy.gun.Transform.IsChildOf(copy.Transform));
        Assert.Equal("Barrel", copy.gun.SceneObject.Name);
        // Child 0 of the copy is the wing, whose local offset comes across. Only the root's name
        // gains the "(Clone)" suffix; the barrel keeps its own.
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.GetChild(0).LocalPosition);
        Assert.Equal("Ship(Clone)", copy.SceneObject.Name);
        Assert.True(copy.SceneObject.IsInScene);
        Assert.True(copy.IsActiveAndEnabled);
        _ = template;
    }

    [Fact]
    public void ListsOfChildTransformsAreNewListsOfTheCopysTransforms()
    {
        var (_, ship, _, _, _) = BuildTemplate();
        var copy = SceneObject.Instantiate(ship);
        Assert.NotSame(ship.spots, copy.spots);
        Assert.Equal(2, copy.spots.Count);
        Assert.All(copy.spots, t => Assert.True(t.IsChildOf(copy.Transform)));
        // List order is kept: entry 0 was the wing, which is the copy's first child.
        Assert.Same(copy.Transform.GetChild(0), copy.spots[0]);
        Assert.NotSame(ship.spotArray, copy.spotArray);
        // The barrel is listed in both the list and the array, so both must lead to the same
        // copied transform and not to two separate ones.
        Assert.Same(copy.spots[1], copy.spotArray[0]);
    }

    [Fact]
    public void NestedSerialisableValuesAreCopiedNotShared()
    {
        var (_, ship, _, _, _) = BuildTemplate();
        var copy = SceneObject.Instantiate(ship);
        Assert.NotSame(ship.tuning, copy.tuning);
        Assert.Equal(2f, copy.tuning.gain);
        Assert.Equal([4], copy.tuning.steps);
        // Changing the copy and then reading the source proves that neither the Tuning object nor
        // the list inside it is shared; equal values alone would not show that.
        copy.tuning.steps.Add(5);
        copy.tuning.gain = 9;
        Assert.Equal([4], ship.tuning.steps);
        Assert.Equal(2f, ship.tuning.gain);
        Assert.Equal(new Pair { a = 1, b = 2 }, copy.pair);
        Assert.Equal("Hornet", copy.title);
    }

    [Fact]
    public void SharedProfilesAndOutsideObjectsStayShared()
    {
        var (_, ship, _, profile, outside) = BuildTemplate();
        var copy = SceneObject.Instantiate(ship);
        Assert.Same(profile, copy.profile);
        Assert.Same(outside, copy.outside);
    }

    /// <summary>
    /// The template stands at 6 shots and a counter of 100, while the copy shows 5 and 9, the
    /// values its field initializers give.
    /// </summary>
    [Fact]
    public void RunTimeFieldsStartAtConstructorDefaults()
    {
        var (_, ship, _, _, _) = BuildTemplate();
        Assert.Equal(6, ship.ShotsFired);
        var copy = SceneObject.Instantiate(ship);
        Assert.Equal(5, copy.ShotsFired);
        Assert.Equal(9, copy.runtimeCounter);
    }

    [Fact]
    public void InstantiatingUnderAParentKeepsLocalPoseAndInactiveTemplatesGiveInactiveCopies()
    {
        var (template, ship, _, _, _) = BuildTemplate();
        template.SetActive(false);
        // The template's local offset is read against the new parent: (10, 0, 0) + (0, 2, 0) =
        // (10, 2, 0). Keeping the world pose would leave the copy at (0, 2, 0).
        template.Transform.LocalPosition = new Vector3(0, 2, 0);
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var copy = SceneObject.Instantiate(ship, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(10, 2, 0), copy.Transform.Position);
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.False(copy.IsActiveAndEnabled);
        // The copy takes over the template's inactive switch, so it needs its own SetActive(true)
        // before its components, the nested gun included, count as active.
        copy.SceneObject.SetActive(true);
        Assert.True(copy.gun!.IsActiveAndEnabled);
    }

    /// <summary>
    /// Enabled is carried over per component: the gun's setting does not spread to the ship above
    /// it.
    /// </summary>
    [Fact]
    public void CopiesOfDisabledComponentsStayDisabled()
    {
        var (_, ship, gun, _, _) = BuildTemplate();
        gun.Enabled = false;
        var copy = SceneObject.Instantiate(ship);
        Assert.False(copy.gun!.Enabled);
        Assert.True(copy.Enabled);
    }

    [Fact]
    public void TheRuleNamesPublicFieldsAndMarkedOnesOnly()
    {
        var names = AuthoredFields.Of(typeof(Ship)).Select(f => f.Name).ToHashSet();
        Assert.Contains("profile", names);
        Assert.Contains("spots", names);
        Assert.DoesNotContain("_shots", names);
        Assert.DoesNotContain("runtimeCounter", names);
        Assert.DoesNotContain(AuthoredFields.Of(typeof(Marked)), f => f.Name == "_plain");
        Assert.Contains(AuthoredFields.Of(typeof(Marked)), f => f.Name == "_marked");
    }

    /// <summary>
    /// Two private fields that differ only in the [Authored] mark, so the rule's answer for each
    /// can depend on nothing else.
    /// </summary>
    private sealed class Marked : Component
    {
        [Authored]
        private int _marked = 1;
        private int _plain = 2;

        public int Sum => _marked + _plain;
    }

    /// <summary>
    /// The source need not be a template: an object already in the scene is cloned to a new object
    /// in the same way.
    /// </summary>
    [Fact]
    public void InstantiatingALiveObjectCopiesItToo()
    {
        var live = new SceneObject("Live");
        var gun = live.AddComponent<Gun>();
        gun.damage = 3;
        var copy = SceneObject.Instantiate(gun);
        Assert.Equal(3, copy.damage);
        Assert.NotSame(live, copy.SceneObject);
    }

    [Fact]
    public void DestroyedTemplateCannotBeInstantiated()
    {
        var (template, ship, _, _, _) = BuildTemplate();
        // Takes effect at once, so the very next Instantiate must already refuse the ship,
        // although the variable still refers to it.
        template.DestroyImmediate();
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(ship));
    }

    [Fact]
    public void ParticleSettingsAuthoredOnATemplateReachTheCopyButTheMaterialStaysShared()
    {
        var template = SceneObject.CreateTemplate("Flame");
        var ps = template.AddComponent<Halvora.Engine.Rendering.ParticleSystem>();
        ps.playOnEnable = false;
        var material = new Halvora.Engine.Rendering.Material(new Halvora.Engine.Rendering.Shader("Tests/Particle", "", ""));
        ps.Emitter.Material = material;
        ps.Emitter.RateOverTime = 37f;
        var copy = SceneObject.Instantiate(ps);
        Assert.Equal(37f, copy.Emitter.RateOverTime);
        Assert.Same(material, copy.Emitter.Material);
        // Changing the copy's rate to 5 must leave the template at 37, which shows that the
        // emitter settings are separate while the material is one object.
        copy.Emitter.RateOverTime = 5f;
        Assert.Equal(37f, ps.Emitter.RateOverTime);
    }
}

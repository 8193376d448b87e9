/*
 * Uses reflection to check that UIParticle and NUIParticle expose the parameters named in
 * ParticleCore.FaceMembers with matching types and write access. For each name the theory finds
 * the core's field or property and the widget's property, then writes through one side and reads
 * through the other, in both directions. Read-only parameters are only compared.
 */
using System.Reflection;
using Orix.Engine;

namespace Pelnor.Zk3.Tests.CanvasEffects;

/// <summary>Both particle widgets show the core's parameters as their own members: each one reads and writes the core's.</summary>
public class ParticleFaceTests
{
    /// <summary>
    /// Names containing a dot are dropped, because CoreMember looks up a single field or property
    /// on ParticleCore and would throw on a path.
    /// </summary>
    static readonly string[] s_parameters = ParticleCore.FaceMembers.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(n => !n.Contains('.')).ToArray();

    /// <summary>
    /// Fields are tried before properties, and a name that is neither throws, so a stale entry in
    /// the list fails the test instead of being skipped.
    /// </summary>
    static MemberInfo CoreMember(string name) =>
        (MemberInfo?)typeof(ParticleCore).GetField(name) ?? typeof(ParticleCore).GetProperty(name) ?? throw new InvalidOperationException(name);

    static object? Get(object core, MemberInfo m) => m is FieldInfo f ? f.GetValue(core) : ((PropertyInfo)m).GetValue(core);

    static void Set(object core, MemberInfo m, object? v)
    {
        if (m is FieldInfo f) f.SetValue(core, v); else ((PropertyInfo)m).SetValue(core, v);
    }

    /// <summary>
    /// A property counts as settable only with a public setter, and a field only when it is not
    /// readonly.
    /// </summary>
    static bool Settable(MemberInfo m) => m is FieldInfo f ? !f.IsInitOnly : ((PropertyInfo)m).SetMethod is { IsPublic: true };

    // A value of the member's type unlike any other member's, within every setter's clamp.
    static object Distinct(Type t, int i, object? current) => t switch
    {
        _ when t == typeof(bool) => !(bool)current!,
        _ when t == typeof(float) => 0.11f + (i % 80) * 0.01f,
        _ when t == typeof(int) => 2 + i,
        _ when t == typeof(Vector3) => new Vector3(i, 1f, 2f),
        _ when t == typeof(float[]) => new[] { (float)i },
        _ when t == typeof(int[]) => new[] { i },
        _ when t == typeof(Transform) => new SceneObject("relative" + i).transform,
        _ => Activator.CreateInstance(t)!,
    };

    [Theory]
    [InlineData(typeof(UIParticle))]
    [InlineData(typeof(NUIParticle))]
    public void Every_core_parameter_is_a_member_of_the_widget_that_reads_and_writes_the_core(Type face)
    {
        // Each theory case starts from a fresh engine, so the two widget types share no scene
        // state.
        Engine.Reset(new HeadlessPlatform());
        var widget = new SceneObject("p").AddComponent(face);
        var core = (ParticleCore)face.GetProperty("system")!.GetValue(widget)!;
        for (int i = 0; i < s_parameters.Length; i++)
        {
            var name = s_parameters[i];
            var m = CoreMember(name);
            var p = face.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(p != null, face.Name + " has no " + name);
            // Write access must agree both ways: a widget may neither hide a core setter nor offer
            // one the core lacks.
            Assert.Equal(Settable(m), p!.CanWrite);
            var type = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
            Assert.Equal(type, p.PropertyType);
            if (!Settable(m))
            {
                Assert.Equal(Get(core, m), p.GetValue(widget));
                continue;
            }
            // For floats, index 5 gives 0.16 here and, with 105 % 80 = 25, 0.36 below, so a write
            // that does nothing shows up.
            var v = Distinct(type, i, Get(core, m));
            p.SetValue(widget, v);
            Assert.Equal(v, Get(core, m));
            // The current value is read again because a bool is negated from it: the first write
            // flips it and this one flips it back.
            var w = Distinct(type, i + 100, Get(core, m));
            Set(core, m, w);
            Assert.Equal(w, p.GetValue(widget));
        }
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;

namespace CityBus.Engine.Hosting;

/// <summary>
/// Compiles the code of a collision on a worker thread while the game starts: nothing touches the bus
/// body until its first hit, so without this that frame stalls while the compiler goes through Jitter2's
/// narrow phase and contacts, the contact reports, the dent, the sparks and the crash sound. Generic
/// methods and methods of generic types are left to compile on first use (they need type arguments).
/// </summary>
public static class JitAhead
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The engine's and Jitter2's side of a collision, and <paramref name="more"/> (the game's own side of a hit).</summary>
    public static Task CollisionPaths(params Type[] more) => Task.Run(() =>
    {
        Prepare(typeof(Jitter2.World).Assembly.GetTypes());
        Prepare([typeof(ContactTracker), typeof(Collision), typeof(PhysicsHooks), typeof(PhysicsWorld), typeof(Mesh),
            typeof(ParticleSystem), typeof(AudioSource), typeof(Mixer)]);
        Prepare(more);
    });

    private static void Prepare(Type[] types)
    {
        foreach (var type in types)
        {
            Prepare(type);
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Prepare(nested);
        }
    }

    private static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters || type.IsInterface) return;
        foreach (var method in type.GetMethods(Declared))
            if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() != null) Compile(method.MethodHandle);
        foreach (var constructor in type.GetConstructors(Declared))
            if (!constructor.IsStatic && constructor.GetMethodBody() != null) Compile(constructor.MethodHandle);
    }

    private static void Compile(RuntimeMethodHandle handle)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(handle);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException)
        {
            // Left to compile on first use.
        }
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Playroom.Desktop;

/// <summary>
/// Compiles, on a spare core while the window opens, the code the main thread runs for the first
/// frame (the loop, the renderer and the picture cache): the runtime compiles each method on its
/// first call, and on the main thread that time comes straight off the first frame.
/// </summary>
internal static class Warm
{
    public static void FirstFrameCode()
    {
        Compile(typeof(MainLoop));
        Compile(typeof(Renderer));
        Compile(typeof(TextureCache));
        Compile(typeof(FontCache));
        Compile(typeof(InputLatch));
        Compile(typeof(WindowEvents));
        Compile(typeof(SubBufferCopy));
        Compile(typeof(ControlChannel));
        Compile(typeof(Engine.Damage));
    }

    private static void Compile([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type type)
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.IsDefined(typeof(UnmanagedCallersOnlyAttribute), false) || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
            {
                continue;
            }
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                // Not every method can be compiled ahead; it is compiled when first called.
            }
        }
    }
}

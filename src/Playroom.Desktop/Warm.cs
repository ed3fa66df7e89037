using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// Compiles, on spare cores while the window opens, the code the main thread runs for the first
/// frame (the loop, the renderer and the picture cache): the runtime compiles each method on its
/// first call, and on the main thread that time comes straight off the first frame.
/// </summary>
internal static class Warm
{
    /// <summary>Starts the work on the thread pool and returns at once.</summary>
    public static void FirstFrameCode()
    {
        Task.Run(OurCode);
        Task.Run(LibraryCodeMadeForOurTypes);
    }

    private static void OurCode()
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

    /// <summary>
    /// Our own code ships compiled, but the runtime library's generic code made for our types (a list
    /// of our rectangles, a dictionary of our tuples) cannot ship with it and is compiled on first use:
    /// each piece the first frame uses is used here once. Kept to what the main thread was seen to
    /// compile between the window opening and the first frame (DOTNET_JitStdOutFile=jit.txt with
    /// DOTNET_JitDisasmSummary=1 lists every method compiled); one missed is only compiled later.
    /// </summary>
    private static void LibraryCodeMadeForOurTypes()
    {
        // The window's icons.
        var icons = new List<Image> { default };
        _ = icons.ToArray();
        foreach (var icon in icons)
        {
            _ = icon.Width;
        }
        _ = icons.Count;
        icons.Clear();
        // The loop, its input and its wake-ups.
        _ = new Queue<(string, string)>().Count;
        _ = new System.Collections.Concurrent.ConcurrentQueue<uint>().TryDequeue(out _);
        _ = new Dictionary<string, nint> { [""] = 0 }[""];
        // The picture cache: when each picture was last drawn, the textures and stand-ins it holds.
        var uses = new Dictionary<string, (long, double, int)>();
        CollectionsMarshal.GetValueRefOrAddDefault(uses, "", out _) = (1, 1, 1);
        foreach (var (_, use) in uses.ToList())
        {
            _ = use.Item1;
        }
        _ = new Dictionary<string, Texture2D?>().TryGetValue("", out _);
        (Texture2D, float)? hit = (default, 1f);
        _ = hit.Value.Item2;
        // The renderer's clip stack and sliced boxes, the damage's regions.
        var clips = new Stack<Rectangle>();
        clips.Push(default);
        _ = clips.Count;
        clips.Clear();
        Span<float> four = [0, 1, 2, 3];
        _ = four[3];
        var regions = new List<Engine.RectF> { default };
        _ = regions.Count;
        regions.Clear();
        // Records compare their fields with the default comparers.
        _ = EqualityComparer<float>.Default.Equals(1f, 1f) && EqualityComparer<byte>.Default.Equals(1, 1);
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

using System.Reflection;
using System.Runtime.InteropServices;

namespace Skarnvale.Desktop.Rendering;

/// <summary>The two OpenGL calls raylib does not wrap: the renderer's name and a depth-only clear.</summary>
internal static unsafe partial class Gl
{
    private const string Library = "opengl";
    private const uint Renderer = 0x1F01;
    private const uint DepthBufferBit = 0x100;

    static Gl() => NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, Resolve);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var c in candidates)
            if (NativeLibrary.TryLoad(c, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [LibraryImport(Library, EntryPoint = "glGetString")]
    private static partial byte* GetString(uint name);

    [LibraryImport(Library, EntryPoint = "glClear")]
    private static partial void Clear(uint mask);

    /// <summary>The GL renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name), or "" when unknown.</summary>
    public static string RendererName()
    {
        try
        {
            var text = GetString(Renderer);
            return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Clears only the depth buffer, so a camera can draw over what the ones before it drew.</summary>
    public static void ClearDepth() => Clear(DepthBufferBit);
}

/*
 * Binds the GLX calls with which GlCheck tries out a context: it confirms the extension, reads the
 * extension string, picks a framebuffer config, looks up the context creator by name and destroys
 * the trial context.
 */
using System.Runtime.InteropServices;

namespace Engine.Window.X11;

/// <summary>The few GLX calls the OpenGL check makes on the window's own X connection.</summary>
internal static unsafe partial class Glx
{
    /// <summary>
    /// Loaded at the first call, so a missing library surfaces there as DllNotFoundException, which
    /// GlCheck catches.
    /// </summary>
    public const string Library = "libGL.so.1";

    public const int XRenderable = 0x8012;
    public const int DrawableType = 0x8010;
    public const int WindowBit = 1;
    public const int RenderType = 0x8011;
    public const int RgbaBit = 1;
    public const int DoubleBuffer = 5;
    public const int RedSize = 8;
    public const int GreenSize = 9;
    public const int BlueSize = 10;
    public const int ContextMajorVersion = 0x2091;
    public const int ContextMinorVersion = 0x2092;
    public const int ContextProfileMask = 0x9126;
    public const int ContextCoreProfileBit = 1;

    [LibraryImport(Library, EntryPoint = "glXQueryExtension")]
    public static partial int QueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport(Library, EntryPoint = "glXQueryExtensionsString")]
    public static partial nint QueryExtensionsString(nint display, int screen);

    /// <summary>
    /// Attributes are name-value pairs ended by 0; the caller releases a non-null result with
    /// XFree.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glXChooseFBConfig")]
    public static partial nint* ChooseFBConfig(nint display, int screen, int* attributes, out int count);

    /// <summary>
    /// A non-null pointer does not prove support, so GlCheck looks for the extension's name first.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint GetProcAddress(string name);

    [LibraryImport(Library, EntryPoint = "glXDestroyContext")]
    public static partial void DestroyContext(nint display, nint context);
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// The raylib calls the renderer makes for every command of every frame, bound without the runtime's switch to native
/// code and back, a measurable part of such short calls. Each adds quads to raylib's batch, and at worst hands a full
/// batch to the driver: none waits on managed code or calls back into it, so a collection meanwhile only waits its end.
/// </summary>
internal static unsafe class BatchCalls
{
    private static readonly nint library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<Texture2D, Rectangle, Rectangle, Vector2, float, Color, void> DrawTexturePro =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<Texture2D, Rectangle, Rectangle, Vector2, float, Color, void>)Export("DrawTexturePro");

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<Texture2D, NPatchInfo, Rectangle, Vector2, float, Color, void> DrawTextureNPatch =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<Texture2D, NPatchInfo, Rectangle, Vector2, float, Color, void>)Export("DrawTextureNPatch");

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<Rectangle, Vector2, float, Color, void> DrawRectanglePro =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<Rectangle, Vector2, float, Color, void>)Export("DrawRectanglePro");

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<Font, sbyte*, Vector2, float, float, Color, void> DrawTextEx =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<Font, sbyte*, Vector2, float, float, Color, void>)Export("DrawTextEx");

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<void> PushMatrix =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<void>)Export("rlPushMatrix");

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<void> PopMatrix =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<void>)Export("rlPopMatrix");

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void> Translatef =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void>)Export("rlTranslatef");

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, float, void> Rotatef =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, float, void>)Export("rlRotatef");

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void> Scalef =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void>)Export("rlScalef");

    private static nint Export(string name) => NativeLibrary.GetExport(library, name);
}

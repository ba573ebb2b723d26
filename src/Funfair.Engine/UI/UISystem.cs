namespace Funfair.Engine;

/// <summary>Lays out canvases and routes the pointer to the topmost interactable element.</summary>
internal static class UISystem
{
    internal static void RoutePointer() { }
    internal static void Reset() { }
}

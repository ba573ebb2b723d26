using Funfair.Engine;

namespace Funfair.Content;

/// <summary>The demo's on-screen controls.</summary>
static class DemoHud
{
    public static void Build(DemoController controller) { }
}

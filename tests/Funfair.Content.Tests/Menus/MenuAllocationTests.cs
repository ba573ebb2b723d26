using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Menus;

public sealed class MenuAllocationTests() : MenuTestBase("funfair-alloc-")
{
    // The splash's objects live on in every menu; each screen's frames must not allocate once running.
    [Theory]
    [InlineData("Main Menu")]
    [InlineData("CharacterSelection")]
    [InlineData("LevelSelection")]
    public void Menu_frames_do_not_allocate_in_steady_state(string scene)
    {
        Scenes.Load("Splash");
        rt.Run(7.6f);
        Scenes.Load(scene);
        rt.Run(3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Run(2f);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.Equal(0, perFrame);
    }
}

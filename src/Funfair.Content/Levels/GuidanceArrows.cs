using Funfair.Game;

namespace Funfair.Content;

/// <summary>The guidance arrows turn towards the controller's arrow target.</summary>
public static class GuidanceArrows
{
    public static void Hook(GameManager gm)
    {
        foreach (var arrow in new[] { gm.boyArrow, gm.girlArrow })
            if (arrow != null && arrow.GetComponent<TargetFollow>() == null)
                arrow.AddComponent<TargetFollow>();
    }
}

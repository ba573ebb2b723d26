using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// What the gameplay scene adds for tickets, the countdown, cutscenes and cameras: the cutscene set over the
/// HUD, the ticket panel dressed for the booths' tickets, mission arrows, the pointer tracker of the vehicle
/// camera, and the levels that use them (level 1's own chain, level 5's countdown).
/// </summary>
public static class GameplayExtras
{
    public static CutsceneSet Install(GameManager gm, GameplayHud hud)
    {
        var hudObject = hud.Canvas.SceneObject;
        var hudGroup = hudObject.GetComponent<CanvasGroup>() ?? hudObject.AddComponent<CanvasGroup>();
        var cutscenes = GameplayCutscenes.Build([hudGroup], []);
        TicketScreen.Dress(gm);
        new SceneObject("PointerTracker").AddComponent<InputOutput>();
        return cutscenes;
    }

    /// <summary>The levels that open with a cutscene (level 1 has its own chain).</summary>
    public static readonly Dictionary<int, Cutscene> Intros = new()
    {
        [2] = Cutscene.BoatFallTimeLine,
        [3] = Cutscene.Level4StartTimeLine,
    };

    public static SceneObject BuildLevel(LevelPlan plan, SceneObject activities, GameManager gm, CutsceneSet cutscenes, GameplayHud hud, ParkAttractions park)
    {
        if (plan.Index == 0) return Level1Plan.Build(plan, activities, gm, cutscenes).Root.SceneObject;
        if (plan.Index == 2) return Level3Plan.Build(plan, activities, gm, cutscenes).Root.SceneObject;
        if (plan.Index == 3) return Level4Plan.Build(plan, activities, gm, cutscenes).Root.SceneObject;
        if (plan.Index == 6) return Level7Plan.Build(plan, activities, gm).Root.SceneObject;
        if (plan.Index == Level9Plan.Index) return Level9Plan.Build(plan, activities, gm, hud).Root.SceneObject;
        // The levels played on the park's attractions.
        switch (plan.Index)
        {
            case 1: return Level2Plan.Build(plan, activities, gm, cutscenes, park).Level;
            case 4: return Level5Plan.Build(plan, activities, gm, cutscenes, park, hud).Level.Level;
            case 5: return Level6Plan.Build(plan, activities, gm, cutscenes, park).Level;
            case 7: return Level8Plan.Build(plan, activities, gm, cutscenes, park).Level;
            case 9: return Level10Plan.Build(plan, activities, gm, cutscenes, park).Level;
        }
        var root = LevelBuilder.Build(plan, activities, gm, cutscenes, Intros.TryGetValue(plan.Index, out var intro) ? intro : null);
        return root;
    }
}

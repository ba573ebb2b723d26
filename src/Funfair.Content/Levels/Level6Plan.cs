using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Level 6, "Elephant keeper": the keeper (after the opening cutscene) asks for help; the player mounts the elephant
/// and steers it with the stick (or W A S D) and the run button (or Shift) to the banana stall, where it eats a
/// banana standing still until the keeper's hay reaches its trunk; it grazes on the fresh grass, and the
/// enclosure's action point, armed by the elephant, completes the level.
/// </summary>
public static class Level6Plan
{
    /// <summary>Seconds after the banana until the keeper's hay reaches the elephant's mouth.</summary>
    public const float HayDelay = 2f;

    public static AttractionLevel Build(LevelPlan plan, SceneObject activities, GameManager gm, CutsceneSet cutscenes, ParkAttractions park)
    {
        var l = AttractionLevel.Begin(plan, activities, gm, cutscenes, park, Cutscene.Level6StartTimeLine);
        // The keeper of the opening cutscene stands in for the level's own while it plays.
        cutscenes.Manager.CutscenesHideObjects = [.. cutscenes.Manager.CutscenesHideObjects, l.People["Keeper"]];
        var elephant = park.ElephantControl;

        l.Step(l.StepNamed("Keeper"));

        // Mounting: the player sits in the saddle, and the stick, the keys and the run button steer the elephant.
        var mount = l.Step(l.StepNamed("Mount"));
        var zone = l.Zones[mount];
        zone.OnAfter.Bind(() => park.Saddle.SetActive(true), "Elephant/Saddle.SetActive(true)");
        zone.OnAfter.Bind(() => gm.SetPlayerPositionAndRotation(park.SaddleSeat), "GameManager.SetPlayerPositionAndRotation(Elephant/Saddle/Seat)");
        zone.OnAfter.Bind(() => elephant.Enabled = true, "ElephantController.enabled = true");
        zone.OnAfter.Bind(() => elephant.GetComponent<ElephantRunKeys>()!.Enabled = true, "ElephantRunKeys.enabled = true");
        zone.OnAfter.Bind(() => park.ElephantStick.Enabled = true, "StickMirror.enabled = true");
        // Mounted, the ring is done with: the elephant, much bigger than the player, would step in and out of it
        // and show GO! on and off again (and a press would seat the player a second time).
        var mountZone = zone.SceneObject;
        zone.OnAfter.Bind(() => mountZone.SetActive(false), $"{mountZone.Name}.SetActive(false)");

        // The banana: eating freezes the elephant until the keeper's hay reaches its trunk.
        var banana = l.Step(l.StepNamed("Bananas"));
        var bananaZone = l.Zones[banana];
        bananaZone.OnAfter.Bind(park.Banana.BanaTrue, "BananaEat.BanaTrue");
        var hay = park.Hay;
        bananaZone.OnAfter.Bind(() => hay.Transform.Position = park.Mouth.Position, "Hay.position = Elephant/Mouth");
        bananaZone.OnAfter.Bind(() => gm.ActiveSceneObject(hay), "GameManager.ActiveSceneObject(Hay)");
        banana.OnComplete.Bind(() => gm.DeActiveSceneObject2S(hay), "GameManager.DeActiveSceneObject2S(Hay)");

        // Grazing on the patch by the stall.
        var graze = l.Step(l.StepNamed("Grass"), zone: false);
        var patch = park.Grass[0].grass!;
        var eaten = l.When(graze, "Grazed", () => !patch.ActiveSelf);
        eaten.Then.Bind(() => graze.ActivityComplete(LevelBuilder.StepPause), "Activity.ActivityComplete(1.5)");
        l.Say(eaten.Then, graze, "Munch", l.StepNamed("Grass").After!);

        // Home: the enclosure's action point is armed by the elephant.
        l.Step(l.StepNamed("Enclosure"));
        l.Finish();
        return l;
    }
}

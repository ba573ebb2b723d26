using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

// The operations missions call from their event lists: placement, arrows, controls, the level task,
// the run animation and the timed switches.
public sealed partial class GameManager
{
    public void setPlayer(SceneObject gm)
    {
        player = gm;
    }

    public void SetPlayerPositionAndRotation(Transform PlayerDummyPosition) => PlaceAt(player!, PlayerDummyPosition);

    public void SetRagdollCharacterBoyPositionAndRotation(Transform PlayerDummyPosition) => PlaceAt(ragDollBoyCharacter!, PlayerDummyPosition);

    public void SetRagdollCharacterGirlPositionAndRotation(Transform PlayerDummyPosition) => PlaceAt(ragDollGirlCharacter!, PlayerDummyPosition);

    public void SetCarPositionAndRotation(Transform CarDummyPosition) => PlaceAt(car!, CarDummyPosition);

    public void SetLevel5CarPositionAndRotation(Transform CarDummyPosition) => PlaceAt(carLevel5!, CarDummyPosition);

    /// <summary>Copies the mark's world pose in one step; parent, active state and body velocity stay.</summary>
    static void PlaceAt(SceneObject obj, Transform mark)
    {
        obj.Transform.SetPositionAndRotation(mark.Position, mark.Rotation);
    }

    /// <summary>Points the chosen avatar's guidance arrow at <paramref name="target"/>.</summary>
    public void SetArrow(Transform target)
    {
        arrowTargetToFollow = target;
        switch (ProgressManager.CharacterPref)
        {
            case 0:
                boyArrow!.SetActive(true);
                girlArrow!.SetActive(false);
                break;
            case 1:
                boyArrow!.SetActive(false);
                girlArrow!.SetActive(true);
                break;
        }
    }

    /// <summary>Hides both arrows; the target is kept.</summary>
    public void DeactiveArrow()
    {
        boyArrow!.SetActive(false);
        girlArrow!.SetActive(false);
    }

    public void SetPlayerThirdperson()
    {
        switch (ProgressManager.CharacterPref)
        {
            case 0: currentThirdPerson = boyThirdPersonController; break;
            case 1: currentThirdPerson = girlThirdPersonController; break;
        }
    }

    public void ControlsOn()
    {
        controls!.SetActive(true);
    }

    public void ControlsOff()
    {
        controls!.SetActive(false);
    }

    /// <summary>Pauses the game and shows the level task, in the task panel and in the dialogue label.</summary>
    public void LevelTaskShow(string str)
    {
        GameTime.TimeScale = 0f;
        leveTaskPanel!.SetActive(true);
        levelTaskText!.Text = str;
        DialogueManager.instance!.Dialogue!.Text = str;
    }

    public void LevelTaskHide()
    {
        GameTime.TimeScale = 1f;
        leveTaskPanel!.SetActive(false);
    }

    public void run()
    {
        PlayerAnimator().SetBool("Run", true);
    }

    public void notRun()
    {
        PlayerAnimator().SetBool("Run", false);
    }

    // The player can change (setPlayer), so its animator is found on each call; these are button presses, not frames.
    Animator PlayerAnimator() =>
        player!.GetComponent<Animator>() ?? player.GetComponentInChildren<Animator>(includeInactive: true)
        ?? throw new InvalidOperationException($"the player '{player.Name}' has no animator");

    /// <summary>Switches <paramref name="obj"/> on after 2 s of game time.</summary>
    public void ActiveSceneObject(SceneObject obj)
    {
        StartRoutine(ActiveObject(obj));
    }

    public void DeActiveSceneObject2S(SceneObject obj)
    {
        StartRoutine(DeActiveObject2S(obj));
    }

    public void DeActiveSceneObject3S(SceneObject obj)
    {
        StartRoutine(DeActiveObject3S(obj));
    }

    public IEnumerator ActiveObject(SceneObject obj)
    {
        yield return Wait.Seconds(2f);
        obj.SetActive(true);
    }

    public IEnumerator DeActiveObject2S(SceneObject obj)
    {
        yield return Wait.Seconds(2f);
        obj.SetActive(false);
    }

    public IEnumerator DeActiveObject3S(SceneObject obj)
    {
        yield return Wait.Seconds(3f);
        obj.SetActive(false);
    }
}

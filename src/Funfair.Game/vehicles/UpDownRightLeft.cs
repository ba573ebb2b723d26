using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// One held boat button ("Up", "Back", "Right" or "Left"): while the pointer holds it, it drives the boat every
/// frame, tilts the boat and the rider through their animators and shows the spray.
/// </summary>
public sealed class UpDownRightLeft : Behaviour
{
    public bool ispressed;
    public string tagBtn = "";
    public boat? boatComp;
    public Animator? anim;
    /// <summary>Holder of the two riders: child 0 the boy, child 1 the girl.</summary>
    public SceneObject? boatPlayer;
    public Animator? playerAnim;
    public SceneObject? parTicle;
    public SceneObject? splashParticle;

    protected override void OnStart()
    {
        int child = ProgressManager.CharacterPref;
        if (child is 0 or 1) playerAnim = boatPlayer!.Transform.GetChild(child).SceneObject.GetComponent<Animator>();
    }

    protected override void OnUpdate()
    {
        if (ispressed && tagBtn == "Up") boatComp!.Up();
        if (ispressed && tagBtn == "Back") boatComp!.Back();
        if (ispressed && tagBtn == "Right")
        {
            boatComp!.Right();
            anim!.SetBool("RightTilt", true);
            anim.SetBool("LeftTilt", false);
            // Without a chosen rider only the boat tilts.
            playerAnim?.SetBool("Right", true);
            playerAnim?.SetBool("Front", false);
        }
        if (ispressed && tagBtn == "Left")
        {
            boatComp!.Left();
            anim!.SetBool("LeftTilt", true);
            anim.SetBool("RightTilt", false);
            playerAnim?.SetBool("Left", true);
            playerAnim?.SetBool("Front", false);
        }
    }

    protected override void OnPointerDown() => Press();

    protected override void OnPointerUp() => Release();

    /// <summary>What a finger touching the button does; the desktop keys call it too.</summary>
    public void Press()
    {
        ispressed = true;
        parTicle!.SetActive(true);
        splashParticle!.SetActive(true);
    }

    /// <summary>What a finger leaving the button does.</summary>
    public void Release()
    {
        ispressed = false;
        anim!.SetBool("RightTilt", false);
        anim.SetBool("LeftTilt", false);
        parTicle!.SetActive(false);
        splashParticle!.SetActive(false);
        if (playerAnim == null) return;
        playerAnim.SetBool("Right", false);
        playerAnim.SetBool("Front", true);
        playerAnim.SetBool("Left", false);
        playerAnim.SetBool("Front", true);
    }
}

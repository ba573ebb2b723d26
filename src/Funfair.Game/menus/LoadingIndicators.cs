#pragma warning disable CS8981 // the indicator names are lower case on purpose
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Fills its image once, then stays full; enabling it again starts over.</summary>
public class loadingcolorful : Behaviour
{
    public UIRect rectComponent = null!;
    public Image imageComp = null!;
    public float speed;

    protected override void OnEnable()
    {
        rectComponent = GetComponent<UIRect>()!;
        imageComp = GetComponent<Image>()!;
        imageComp.FillAmount = 0f;
    }

    protected override void OnUpdate()
    {
        if (imageComp.FillAmount != 1f) imageComp.FillAmount += GameTime.FrameTime * speed;
    }
}

/// <summary>Fills its image over and over.</summary>
public class loadingbar : Behaviour
{
    public UIRect rectComponent = null!;
    public Image imageComp = null!;
    public float speed;

    protected override void OnStart()
    {
        rectComponent = GetComponent<UIRect>()!;
        imageComp = GetComponent<Image>()!;
        imageComp.FillAmount = 0f;
    }

    protected override void OnUpdate()
    {
        if (imageComp.FillAmount == 1f) imageComp.FillAmount = 0f;
        else imageComp.FillAmount += GameTime.FrameTime * speed;
    }
}

/// <summary>A looping bar with a percentage and a status word.</summary>
public class loadingtext : Behaviour
{
    // "0%" .. "100%", made once so the frame never builds strings.
    static readonly string[] Percent = Enumerable.Range(0, 101).Select(p => p + "%").ToArray();

    public UIRect rectComponent = null!;
    public Image imageComp = null!;
    public float speed = 200f;
    public Label text = null!;
    public Label textNormal = null!;

    protected override void OnStart()
    {
        rectComponent = GetComponent<UIRect>()!;
        imageComp = GetComponent<Image>()!;
        imageComp.FillAmount = 0f;
    }

    protected override void OnUpdate()
    {
        if (imageComp.FillAmount == 1f)
        {
            imageComp.FillAmount = 0f;
            text.Text = Percent[0];
            return;
        }
        imageComp.FillAmount += GameTime.FrameTime * speed;
        int p = Math.Clamp((int)(imageComp.FillAmount * 100f), 0, 100);
        // Nothing is downloaded: the middle word says what the bar stands for, the park being got ready.
        if (p >= 1 && p <= 33) textNormal.Text = "Loading...";
        else if (p >= 34 && p <= 67) textNormal.Text = "Getting ready...";
        else if (p >= 68) textNormal.Text = "Please wait...";
        text.Text = Percent[p];
    }
}

/// <summary>A spinner turning clockwise.</summary>
public class SimpleLoading : Behaviour
{
    public UIRect rectComponent = null!;
    public Image imageComp = null!;
    public float rotateSpeed = 200f;

    protected override void OnStart()
    {
        rectComponent = GetComponent<UIRect>()!;
        imageComp = GetComponent<Image>()!;
    }

    protected override void OnUpdate() => Transform.Rotate(0f, 0f, -rotateSpeed * GameTime.FrameTime);
}

/// <summary>A turning arc that grows to 30 % of the circle, shrinks below 2 % and grows again; its steps are per frame.</summary>
public class Loading : Behaviour
{
    public UIRect rectComponent = null!;
    public Image imageComp = null!;
    public bool up;
    public float rotateSpeed = 200f;
    public float openSpeed = 0.005f;
    public float closeSpeed = 0.01f;

    protected override void OnStart()
    {
        rectComponent = GetComponent<UIRect>()!;
        imageComp = GetComponent<Image>()!;
        up = true;
    }

    protected override void OnUpdate()
    {
        Transform.Rotate(0f, 0f, rotateSpeed * GameTime.FrameTime);
        changeSize();
    }

    public void changeSize()
    {
        float f = imageComp.FillAmount;
        if (up && f < 0.3f) imageComp.FillAmount = f + openSpeed;
        else if (up) up = false;
        else if (f >= 0.02f) imageComp.FillAmount = f - closeSpeed;
        else up = true;
    }
}

/// <summary>Marks a back button; it has no behaviour of its own.</summary>
public class BackButton : Behaviour
{
}

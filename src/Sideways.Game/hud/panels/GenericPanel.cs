using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A screen of the menus or of the race: exactly one panel is current and receives the back key
/// (Escape or the pad's East button). Switching hides the panel that is left unless the panel
/// entered is a pop-up, fades the new one in over real time (so it also fades while the game is
/// paused) and remembers where it came from.
/// </summary>
public class GenericPanel : Component
{
    static GenericPanel? current;
    static int currentSinceFrame = -1;

    /// <summary>The panel that receives the back key; a destroyed panel counts as none.</summary>
    public static GenericPanel? CurrentPanel
    {
        get => current ? current : null;
        set
        {
            current = value;
            currentSinceFrame = Time.frameCount;
        }
    }

    public bool isPopup;
    public GenericPanel? BackPanel;
    public Transform? CameraPosition;
    public float showSpeedPopup = 10f;
    public float showSpeed = 4f;
    public Button? backButtonFunc;
    public CanvasGroup? canvasGroup;

    static readonly WaitForEndOfFrame endOfFrame = new();

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (CurrentPanel == null) CurrentPanel = this;
    }

    /// <summary>Goes from this panel to <paramref name="Panel"/>.</summary>
    public virtual void SwitchTo(GenericPanel Panel)
    {
        if (!Panel.isPopup) Close();
        Panel.Open();
        Panel.BackPanel = this;
        CurrentPanel = Panel;
    }

    /// <summary>Returns to <see cref="BackPanel"/>; a second back there returns here.</summary>
    public virtual void Back()
    {
        var back = BackPanel;
        if (back == null) return; // nowhere to go: stay
        if (!back.isPopup) Close();
        if (!isPopup) back.Open();
        CurrentPanel = back;
        if (back.BackPanel == null) back.BackPanel = this;
    }

    /// <summary>Switches to <paramref name="target"/> at the end of this frame.</summary>
    public virtual void QueueNextPanel(GenericPanel target) => StartCoroutine(SwitchAtEndOfFrame(target));

    IEnumerator SwitchAtEndOfFrame(GenericPanel target)
    {
        yield return endOfFrame;
        SwitchTo(target);
    }

    /// <summary>Shows the panel at opacity 0; it fades in from there.</summary>
    public virtual void Open()
    {
        if (canvasGroup) canvasGroup!.alpha = 0f;
        gameObject.SetActive(true);
    }

    public virtual void Close() => gameObject.SetActive(false);

    protected override void Update()
    {
        // the key press that made this panel current must not also close it
        if (CurrentPanel == this && Input.backPressed && currentSinceFrame != Time.frameCount)
        {
            var func = backButtonFunc;
            Back();
            if (func) func!.onClick.Invoke();
        }
        FadeIn();
        FollowCameraPosition();
    }

    protected void FadeIn()
    {
        if (!canvasGroup) return;
        float speed = isPopup ? showSpeedPopup : showSpeed;
        canvasGroup!.alpha = Mathf.MoveTowards(canvasGroup.alpha, 1f, speed * Time.unscaledDeltaTime);
    }

    void FollowCameraPosition()
    {
        if (!CameraPosition) return;
        var rig = Camera.main?.transform.parent;
        if (rig == null) return;
        float t = Math.Clamp(Time.deltaTime, 0f, 1f);
        rig.position = Vector3.Lerp(rig.position, CameraPosition!.position, t);
        rig.rotation = Quaternion.Lerp(rig.rotation, CameraPosition.rotation, t);
    }
}

/// <summary>A panel that fades in like any other but ignores the back key and never moves the camera.</summary>
public class GenericPanelNonClose : GenericPanel
{
    protected override void Update() => FadeIn();
}

using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The main camera of a gameplay scene. In the two chase modes it trails the player's car, swings
/// to the side of a slide so a drift is watched along the direction of travel, pulls in when
/// something stands between car and camera and widens its view with speed; in the two fixed modes
/// it rides on the car's viewpoints. The mode is saved and comes back in every level. It moves on
/// real time, so it keeps moving while the game is paused or counting down.
/// </summary>
public sealed partial class CameraFollow : Component
{
    public enum CameraMode { Default = 0, Distanced = 1, InFront = 2, OnMask = 3 }

    public const string CameraModeKey = "gameplay_cameraMode";
    public const int ModeCount = 4;
    public const float DefaultDistance = 7f, DistancedDistance = 12f;
    public const float BaseFov = 50f;
    /// <summary>Degrees of field of view added per metre per second of speed.</summary>
    public const float FovPerSpeed = 0.5f;
    /// <summary>Squared speed, (m/s)², and slide angle, degrees, above which the camera turns with the slide.</summary>
    public const float SlideSpeedSquared = 8f, SlideAngle = 2f;
    /// <summary>A slide this far round counts as driving backwards: the camera trails the travel exactly.</summary>
    public const float BackwardsAngle = 178f;
    /// <summary>Gap kept between the camera and an obstacle behind the car, m.</summary>
    public const float WallGap = 0.1f;
    const float DistanceRate = 10f;
    const float TiltGranulation = 100f;
    const float MaxRoll = 90f;

    /// <summary>
    /// Whether the camera rolls against the device's tilt. A phone held at an angle needs it to keep
    /// the horizon level; on the desktop the tilt is made with keys or a stick and the screen stays
    /// upright, so the roll would only swing the picture about.
    /// </summary>
    public static bool rollAgainstTilt;

    public GameObject? CarToFollow;
    public bool isVeloBased = true;
    public bool invert;
    public const float heightDamping = 1f;
    public const float rotationDamping = 3f;
    public GameObject? target;
    public float distance = 5f;
    /// <summary>Added to pitch (positive looks down), heading and roll, degrees.</summary>
    public Vector3 angle = new(6f, 0f, 0f);
    /// <summary>The look point's offset from the car, world axes, m.</summary>
    public Vector3 lookPos = new(0f, 1.5f, 0f);
    public float fov = BaseFov;
    public float dist;
    public float currAngle;
    public bool raycastHit;
    public RaycastHit hit;
    public Camera? cam;
    public bool started;
    public float cameraRotSpeed = 3f;
    public MobileCarController? mobileCarController;
    public CameraMode cameraMode;
    public Vector3 currentAccel;
    public bool isFixedPlace;

    Rigidbody? carBody;
    float nextCarSearch;
    const float CarSearchInterval = 0.25f;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void Start() => TryStart();

    // a car spawned after the camera started looking is picked up a moment later
    void TryStart()
    {
        if (started) return;
        CarToFollow ??= GameObject.FindWithTag(Tags.Car);
        if (CarToFollow != null) GoGoGo();
    }

    /// <summary>Starts following <see cref="CarToFollow"/>, in the saved mode.</summary>
    public void GoGoGo()
    {
        if (CarToFollow == null) return;
        transform.SetParent(null, true);
        started = true;
        distance = DefaultDistance;
        angle = new Vector3(6f, 0f, 0f);
        lookPos = new Vector3(0f, 1.5f, 0f);

        cam ??= GetComponent<Camera>();
        target = CarToFollow;
        fov = BaseFov;
        if (cam != null) cam.fieldOfView = BaseFov;
        carBody = CarToFollow.GetComponent<Rigidbody>();
        mobileCarController = CarToFollow.GetComponent<MobileCarController>();

        // facing the car's nose first: the heading smoothing swings round behind it during the count-down
        var carAngles = MathX.ToEuler(CarRotation());
        transform.rotation = MathX.Euler(carAngles.X, carAngles.Y + 180f, carAngles.Z);

        SetCameraMode(GetCameraMode());
        dist = distance;
    }

    public void SetVeloBased(bool veloBased) => isVeloBased = veloBased;

    /// <summary>The saved mode; the first level ever plays in <see cref="CameraMode.Default"/>.</summary>
    public static CameraMode GetCameraMode()
    {
        int saved = SettingsStore.GetInt(CameraModeKey, (int)CameraMode.Default);
        return saved is >= 0 and < ModeCount ? (CameraMode)saved : CameraMode.Default;
    }

    public static void SaveCameraMode(CameraMode mode) => SettingsStore.SetInt(CameraModeKey, (int)mode);

    public void ToggleCameraMode() => SetCameraMode((CameraMode)(((int)cameraMode + 1) % ModeCount));

    /// <summary>Applies a mode and saves it.</summary>
    public void SetCameraMode(CameraMode mode)
    {
        switch (mode)
        {
            case CameraMode.InFront:
            case CameraMode.OnMask:
                string tag = mode == CameraMode.InFront ? FixedCameraInFrontTag : FixedCameraOnCarTag;
                var place = GameObject.FindWithTag(tag);
                if (place != null)
                {
                    transform.SetParent(place.transform, false);
                    transform.localPosition = Vector3.Zero;
                    transform.localRotation = Quaternion.Identity;
                    isFixedPlace = true;
                }
                else
                {
                    // a car without that viewpoint is watched from behind instead
                    Debug.LogWarning($"CameraFollow: no object tagged \"{tag}\"; the camera stays behind the car.");
                    transform.SetParent(null, true);
                    isFixedPlace = false;
                    distance = DefaultDistance;
                }
                break;
            case CameraMode.Distanced:
                transform.SetParent(null, true);
                isFixedPlace = false;
                distance = DistancedDistance;
                break;
            default:
                mode = CameraMode.Default;
                transform.SetParent(null, true);
                isFixedPlace = false;
                distance = DefaultDistance;
                break;
        }
        cameraMode = mode;
        SaveCameraMode(mode);
    }

    public const string FixedCameraInFrontTag = "Fixed_Camera_1";
    public const string FixedCameraOnCarTag = "Fixed_Camera_2";

    Vector3 CarPosition() =>
        carBody != null ? carBody.interpolatedPosition : target != null ? target.transform.position : Vector3.Zero;

    Quaternion CarRotation() =>
        carBody != null ? carBody.interpolatedRotation : target != null ? target.transform.rotation : Quaternion.Identity;
}

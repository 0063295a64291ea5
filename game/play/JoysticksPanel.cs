using System.Numerics;
using Engine;

/// <summary>
/// The on-screen joystick. Turns drags into a direction, an angle and two axis values and keeps the knob
/// within its radius. Floating (<see cref="isMove"/>) it jumps under the finger on its parent panel and goes
/// back to its place when the drag ends: the base lands where the press began and the marker where the
/// pointer is, so even a drag that covers its whole way in one frame steers at once. The arrow keys,
/// W, A, S, D, the gamepad's left stick and its d-pad feed the same direction and input callbacks while
/// no drag is going on (and nothing while the game is paused), so a desktop player steers without the pointer.
/// The base, the knob and the marker share one parent whose origin is the canvas's lower-left corner; the
/// screen-to-canvas ratios are taken again for every placement, so they follow the window's size.
/// </summary>
public class JoysticksPanel : Component
{
    public bool isMove;
    [NotSaved] public Vector3 oldPos;
    [NotSaved] public bool isEnter;
    public RectTransform? handlerbarRect;
    public RectTransform? barRect;
    public RectTransform? rectTransform;
    [NotSaved] public float radius;
    [NonSerialized] public Action<bool>? BeginJoysticks;
    [NonSerialized] public Action<float>? UpdateHorizontal;
    [NonSerialized] public Action<float>? UpdateVertical;
    [NonSerialized] public Action<float>? UpdateAngle;
    [NonSerialized] public Action<Vector2>? UpdateDir;
    [NonSerialized] public Action<PointerEventData>? OnPointEnter;
    [NonSerialized] public RectTransform? canvasRect;
    [NotSaved] public float yScreenHRadio = 1f;
    [NotSaved] public float xSreenWRadio = 1f;

    private Event_OnShelfEvent? _forwarder;
    private bool _dragging;
    private bool _keyHeld;

    public float Horizontal { get; private set; }

    public float Vertical { get; private set; }

    public float Angle { get; private set; }

    protected override void Awake()
    {
        if (!Alive(rectTransform)) rectTransform = Transform as RectTransform;
    }

    protected override void Start()
    {
        if (rectTransform is null) return;
        radius = rectTransform.Rect.Width / 2f;
        oldPos = rectTransform.AnchoredPosition3D;
        // Looked up, not created: the joystick also works in scenes without the level manager.
        var canvas = GameObject.FindObjectOfType<HushgoGameMgr>()?.mainCanvas;
        if (!Alive(canvas)) canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        canvasRect = canvas?.Transform as RectTransform;
        UpdateRatios();
    }

    /// <summary>Canvas units per screen pixel, from the canvas's size and the main camera's (the window's) size now.</summary>
    private void UpdateRatios()
    {
        var cam = Camera.Main;
        float w = cam?.PixelWidth ?? Screen.Width, h = cam?.PixelHeight ?? Screen.Height;
        if (canvasRect is not null && Alive(canvasRect) && w > 0 && h > 0)
        {
            xSreenWRadio = canvasRect.Rect.Width / w;
            yScreenHRadio = canvasRect.Rect.Height / h;
        }
    }

    protected override void OnEnable()
    {
        if (isMove)
        {
            if (Transform.Parent is null) return;
            _forwarder = Event_OnShelfEvent.Add(Transform.Parent.GameObject);
            _forwarder.OnBeginDragEvent += OnParentPanelPointEnter;
            _forwarder.OnDragEvent += OnDrag;
            _forwarder.OnEndDragEvent += OnEndDrag;
            _forwarder.OnPointerClickEvent += OnOnPointerClick;
        }
        else
        {
            _forwarder = Event_OnShelfEvent.Add(GameObject);
            _forwarder.OnPointerClickEvent += OnOnPointerClick;
            _forwarder.OnBeginDragEvent += OnBeginDragEvent;
            _forwarder.OnDragEvent += OnDrag;
            _forwarder.OnEndDragEvent += OnEndDrag;
        }
    }

    protected override void OnDisable()
    {
        if (_keyHeld)
        {
            _keyHeld = false;
            BeginJoysticks?.Invoke(false);
        }
        _dragging = false;
        if (!Alive(_forwarder)) return;
        // The click handler stays chained; a later activation chains it once more.
        if (isMove) _forwarder.OnBeginDragEvent -= OnParentPanelPointEnter;
        else _forwarder.OnBeginDragEvent -= OnBeginDragEvent;
        _forwarder.OnDragEvent -= OnDrag;
        _forwarder.OnEndDragEvent -= OnEndDrag;
    }

    protected override void Update()
    {
        if (_dragging) return;
        var v = Time.TimeScale > 0f ? SteeringVector() : Vector2.Zero;
        if (v != Vector2.Zero)
        {
            if (!_keyHeld)
            {
                _keyHeld = true;
                BeginJoysticks?.Invoke(true);
            }
            UpdateDir?.Invoke(Vector2.Normalize(v));
        }
        else if (_keyHeld)
        {
            _keyHeld = false;
            BeginJoysticks?.Invoke(false);
        }
    }

    /// <summary>The keys' steering, else the gamepad's (d-pad, then the left stick outside its dead zone): x right, y forward.</summary>
    public static Vector2 SteeringVector()
    {
        var v = KeyboardVector();
        if (v != Vector2.Zero) return v;
        if (Input.GetGamepadButton(GamepadButton.DpadRight)) v.X += 1f;
        if (Input.GetGamepadButton(GamepadButton.DpadLeft)) v.X -= 1f;
        if (Input.GetGamepadButton(GamepadButton.DpadUp)) v.Y += 1f;
        if (Input.GetGamepadButton(GamepadButton.DpadDown)) v.Y -= 1f;
        return v != Vector2.Zero ? v : Input.LeftStick;
    }

    /// <summary>Lets go of key or gamepad steering at once (the game pauses); the keys take over again when the game runs.</summary>
    public void ReleaseInput()
    {
        if (!_keyHeld) return;
        _keyHeld = false;
        BeginJoysticks?.Invoke(false);
    }

    /// <summary>The steering of the arrow keys and W, A, S, D: x right, y up the screen (forward); opposite keys cancel.</summary>
    public static Vector2 KeyboardVector()
    {
        var v = Vector2.Zero;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D)) v.X += 1f;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A)) v.X -= 1f;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W)) v.Y += 1f;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S)) v.Y -= 1f;
        return v;
    }

    public void OnOnPointerClick(PointerEventData data) => OnPointEnter?.Invoke(data);

    public void OnBeginDragEvent(PointerEventData data)
    {
        TakeOverFromKeys();
        // The marker starts where the pointer is, so the first drag event already has a direction.
        if (handlerbarRect is not null) TransfomToWispPos(handlerbarRect);
        BeginJoysticks?.Invoke(true);
    }

    public void OnParentPanelPointEnter(PointerEventData data)
    {
        TakeOverFromKeys();
        if (isMove && rectTransform is not null)
        {
            // The base lands where the press began and the knob with it; the marker goes where the pointer is
            // now, so a drag that got its whole way in one frame steers from its first drag event.
            PlaceAt(rectTransform, data.PressPosition);
            if (barRect is not null) PlaceAt(barRect, data.PressPosition);
            if (handlerbarRect is not null) TransfomToWispPos(handlerbarRect);
        }
        BeginJoysticks?.Invoke(true);
        isEnter = true;
    }

    private void TakeOverFromKeys()
    {
        _dragging = true;
        _keyHeld = false;
    }

    public void OnDrag(PointerEventData data)
    {
        if (handlerbarRect is null || barRect is null || rectTransform is null) return;
        var d = ToXY(handlerbarRect.LocalPosition) - ToXY(rectTransform.LocalPosition);
        // The first drag of a gesture finds the marker at rest: a zero direction with angle 0, never NaN.
        var u = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        var a = u == Vector2.Zero ? 0f : MathF.Acos(Math.Clamp(u.Y, -1f, 1f)) / MathUtil.Deg2Rad;
        var s = u.X;
        TransfomToWispPos(handlerbarRect);
        var baseAt = rectTransform.AnchoredPosition;
        var r = MathF.Min(Vector2.Distance(handlerbarRect.AnchoredPosition, baseAt), radius);
        var theta = s > 0f ? a : 180f - (a - 180f);
        var rad = theta * MathUtil.Deg2Rad;
        barRect.AnchoredPosition = baseAt + new Vector2(r * MathF.Sin(rad), r * MathF.Cos(rad));
        Angle = theta;
        if (radius > 0f)
        {
            Horizontal = (barRect.LocalPosition.X - rectTransform.LocalPosition.X) / radius;
            Vertical = (barRect.LocalPosition.Y - rectTransform.LocalPosition.Y) / radius;
        }
        UpdateAngle?.Invoke(Angle);
        UpdateVertical?.Invoke(Vertical);
        UpdateHorizontal?.Invoke(Horizontal);
        UpdateDir?.Invoke(u == Vector2.Zero ? u : Vector2.Normalize(u));
    }

    public void OnEndDrag(PointerEventData data)
    {
        _dragging = false;
        if (handlerbarRect is not null) handlerbarRect.LocalPosition = Vector3.Zero;
        if (barRect is not null) barRect.LocalPosition = Vector3.Zero;
        Horizontal = 0f;
        Vertical = 0f;
        if (isMove)
        {
            if (rectTransform is not null) rectTransform.AnchoredPosition3D = oldPos;
            if (handlerbarRect is not null) handlerbarRect.AnchoredPosition3D = oldPos;
            if (barRect is not null) barRect.AnchoredPosition3D = oldPos;
        }
        isEnter = false;
        UpdateVertical?.Invoke(0f);
        UpdateHorizontal?.Invoke(0f);
        BeginJoysticks?.Invoke(false);
    }

    /// <summary>Places <paramref name="target"/> under the pointer, converting screen pixels to canvas units.</summary>
    public void TransfomToWispPos(RectTransform target) => PlaceAt(target, Input.MousePosition);

    private void PlaceAt(RectTransform target, Vector2 screen)
    {
        UpdateRatios();
        target.AnchoredPosition = new Vector2(screen.X * xSreenWRadio, screen.Y * yScreenHRadio);
    }

    private static Vector2 ToXY(Vector3 v) => new(v.X, v.Y);
}

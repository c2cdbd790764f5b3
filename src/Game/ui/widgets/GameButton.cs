/*
 * Polls its usable state and reacts to the pointer on top of the engine's Button. Awake gathers
 * the graphics to tint and applies the starting look; after that LateUpdate compares
 * IsInteractable with _wasInteractable and calls ApplyState when they differ. Grey and Restore
 * work as a pair through _restColors, and the pointer handlers take turns on the transform's
 * tweens.
 */
using Engine.Core;
using Engine.EventSystems;
using Engine.Tweening;
using Engine.UI;
using Game.Audio;

namespace Game.UI;

/// <summary>
/// The game's button: shrinks while pressed, turns grey when disabled (showing its "gray" child),
/// ignores taps closer than <see cref="CdFrameCount"/> frames apart and clicks with the tap sound.
/// </summary>
public class GameButton : Button
{
    public static float AnimTime = 0.1f;
    public static Vector3 PressScale = new(0.9f, 0.9f, 0.9f);

    public GameObject? GrayObj;
    public Graphic? ImgSelf;
    public List<Graphic> Imgs = new();
    public int CdFrameCount = 10;
    public bool LockScaleAnim;
    public bool OnceClick;
    /// <summary>
    /// Far enough in the past for the first tap to pass; halved because subtracting int.MinValue
    /// itself from a frame count would overflow to a negative gap.
    /// </summary>
    public int OldFrameCount = int.MinValue / 2;

    bool _wasInteractable = true;
    /// <summary>
    /// Colours from before greying; an entry also marks its graphic as grey now.
    /// </summary>
    readonly Dictionary<Graphic, Color> _restColors = new();

    protected override void Awake()
    {
        base.Awake();
        GrayObj = transform.Find("gray")?.gameObject;
        if (GrayObj) GrayObj.SetActive(false);
        ImgSelf = targetGraphic ?? GetComponent<Graphic>();
        foreach (var child in transform.Children)
        {
            if (!child.name.Contains('_') || child.gameObject.GetComponent<Button>() != null) continue;
            var g = child.gameObject.GetComponent<Graphic>();
            if (g != null) Imgs.Add(g);
        }
        _wasInteractable = IsInteractable();
        ApplyState(_wasInteractable);
    }

    protected override void LateUpdate()
    {
        bool now = IsInteractable();
        if (now == _wasInteractable) return;
        _wasInteractable = now;
        ApplyState(now);
    }

    void ApplyState(bool interactable)
    {
        if (GrayObj) GrayObj.SetActive(!interactable);
        // The lock holds back the tint as well as the press scale, while the gray child still
        // switches.
        if (LockScaleAnim) return;
        if (interactable) { Restore(ImgSelf); foreach (var g in Imgs) Restore(g); }
        else { Grey(ImgSelf); foreach (var g in Imgs) Grey(g); }
    }

    void Grey(Graphic? g)
    {
        // Greying twice would store the grey as the rest colour, and Restore could not bring the
        // real one back.
        if (g == null || _restColors.ContainsKey(g)) return;
        _restColors[g] = g.color;
        var c = g.color;
        float l = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f;
        g.color = new Color(l, l, l, c.a);
    }

    void Restore(Graphic? g)
    {
        if (g == null || !_restColors.Remove(g, out var c)) return;
        g.color = c;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!LockScaleAnim && IsInteractable()) { transform.DOKill(); transform.DOScale(PressScale, AnimTime); }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!LockScaleAnim) { transform.DOKill(); transform.DOScale(Vector3.One, AnimTime); }
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        // With 10 frames, a tap accepted at frame 100 blocks taps up to 109, and 110 passes.
        // Ignored taps do not extend the wait.
        if (Time.frameCount - OldFrameCount < CdFrameCount) return;
        OldFrameCount = Time.frameCount;
        base.OnPointerClick(eventData);
        AudioManager.PlaySound(SoundType.SFX_Generic_Tap);
        if (OnceClick) gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        transform.DOKill();
        base.OnDestroy();
    }
}

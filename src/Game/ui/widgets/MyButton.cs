/*
 * Keeps a button's look in step with whether it can be used, and filters its taps. Awake must run
 * first, as it fills imgs and imgSelf, which applyState hands to grey or restore. Later changes
 * are noticed by LateUpdate, once per change. A tap passes the usable check and the frame gap
 * before the base click, the sound and the optional hiding.
 */
using Engine;
using Engine.Tweening;
using Engine.EventSystems;
using Engine.UI;
using Game.Audio;

namespace Game.UI;

/// <summary>
/// The game's button: shrinks while pressed, turns grey when disabled (showing its "gray" child),
/// ignores taps closer than <see cref="cdFrameCount"/> frames apart and clicks with the tap sound.
/// </summary>
public class MyButton : Button
{
    public static float animTime = 0.1f;
    public static new Vector3 pressScale = new(0.9f, 0.9f, 0.9f);

    public GameObject grayObj;
    public Graphic imgSelf;
    public List<Graphic> imgs = new();
    public int cdFrameCount = 10;
    public bool lockScaleAnim;
    public bool onceClick;
    public int oldFrameCount = int.MinValue / 2;

    bool _wasInteractable = true;
    readonly Dictionary<Graphic, Color> _restColors = new();

    protected override void Awake()
    {
        base.Awake();
        grayObj = transform.Find("gray")?.gameObject;
        if (grayObj) grayObj.SetActive(false);
        imgSelf = targetGraphic ?? GetComponent<Graphic>();
        foreach (var child in transform.Children)
        {
            // Takes direct children with an underscore in their name; a child that is a button
            // itself is left out of this one's tinting.
            if (!child.name.Contains('_') || child.gameObject.GetComponent<Button>() != null) continue;
            var g = child.gameObject.GetComponent<Graphic>();
            if (g != null) imgs.Add(g);
        }
        _wasInteractable = IsInteractable();
        applyState(_wasInteractable);
    }

    protected override void LateUpdate()
    {
        bool now = IsInteractable();
        if (now == _wasInteractable) return;
        _wasInteractable = now;
        applyState(now);
    }

    void applyState(bool interactable)
    {
        if (grayObj) grayObj.SetActive(!interactable);
        if (lockScaleAnim) return;
        if (interactable) { restore(imgSelf); foreach (var g in imgs) restore(g); }
        else { grey(imgSelf); foreach (var g in imgs) grey(g); }
    }

    void grey(Graphic g)
    {
        if (g == null || _restColors.ContainsKey(g)) return;
        _restColors[g] = g.color;
        var c = g.color;
        // The weights add up to 1, so white stays 1 and pure red becomes 0.3; alpha is kept.
        float l = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f;
        g.color = new Color(l, l, l, c.a);
    }

    void restore(Graphic g)
    {
        // Removing the entry lets the next grey call record the colour the graphic has by then; a
        // graphic that was not greyed is left untouched.
        if (g == null || !_restColors.Remove(g, out var c)) return;
        g.color = c;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!lockScaleAnim && IsInteractable()) { transform.DOKill(); transform.DOScale(pressScale, animTime); }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        // No usable check here, unlike on press: a button disabled while held down still grows
        // back. The kill stops a press tween that is still shrinking it.
        if (!lockScaleAnim) { transform.DOKill(); transform.DOScale(Vector3.One, animTime); }
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        if (Time.frameCount - oldFrameCount < cdFrameCount) return;
        oldFrameCount = Time.frameCount;
        base.OnPointerClick(eventData);
        AudioManager.PlaySound(SoundType.SFX_Generic_Tap);
        if (onceClick) gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Ends a running scale tween before its transform goes away.
        transform.DOKill();
        base.OnDestroy();
    }
}

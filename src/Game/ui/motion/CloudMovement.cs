using Engine.Assets;
using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>A decorative cloud that now and then drifts across the screen; a rain cloud pauses in the middle.</summary>
public class CloudMovement : MonoBehaviour
{
    public float LocalY = 360;
    public bool IsCanShow = true;
    public float ResetTime = 40;
    public float LocalX = Screen.width / 2 + 100;
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public GameObject NormalCloud = null!;
    public GameObject RainCloud = null!;
    public List<Sprite> NormalCouldSprits = new();

    public float PassTime;
    float _speed, _targetX, _pause;
    bool _shown, _rain;

    protected override void Start()
    {
        LocalY = transform.localPosition.Y;
        ChoosePass();
    }

    void ChoosePass()
    {
        PassTime = 0;
        _shown = IsCanShow && EngineRandom.value < 0.5f;
        if (!_shown)
        {
            ResetTime = EngineRandom.Range(40f, 60f);
            if (NormalCloud) NormalCloud.SetActive(false);
            if (RainCloud) RainCloud.SetActive(false);
            return;
        }
        int direction = EngineRandom.Range(0, 2);
        _rain = EngineRandom.Range(0, 2) == 1;
        float startX = direction == 0 ? LocalX : -LocalX;
        _targetX = -startX;
        transform.localPosition = new Vector3(startX, LocalY + EngineRandom.Range(-220f, 220f), 0);
        float absSpeed = EngineRandom.Range(0.3f, 0.5f);
        _speed = _targetX > startX ? absSpeed : -absSpeed;
        _pause = _rain ? EngineRandom.Range(0f, 2f) : 0;
        if (!_rain && NormalCloud && NormalCouldSprits.Count > 0)
        {
            var image = NormalCloud.GetComponent<Image>();
            if (image != null)
            {
                image.sprite = NormalCouldSprits[EngineRandom.Range(0, NormalCouldSprits.Count)];
                image.SetNativeSize();
            }
        }
        if (NormalCloud) NormalCloud.SetActive(!_rain);
        if (RainCloud) RainCloud.SetActive(_rain);
    }

    protected override void Update()
    {
        PassTime += Time.deltaTime;
        if (!_shown)
        {
            if (PassTime >= ResetTime) ChoosePass();
            return;
        }
        var p = transform.localPosition;
        float abs = MathF.Abs(_speed);
        // A rain cloud rests in the middle for its pause, counted from when it gets there.
        if (_rain && _pause > 0 && MathF.Abs(p.X) <= abs)
        {
            _pause -= Time.deltaTime;
            return;
        }
        // The speed is per frame, as the clouds always moved.
        p.X += _speed;
        transform.localPosition = p;
        if (MathF.Abs(p.X - _targetX) <= abs) ChoosePass();
    }
}

using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>A decorative cloud that now and then drifts across the screen; a rain cloud pauses in the middle.</summary>
public class CloudMovement : MonoBehaviour
{
    public float localY = 360;
    public bool isCanShow = true;
    public float resetTime = 40;
    public float localX = Screen.width / 2 + 100;
    public GameObject normalCloud;
    public GameObject rainCloud;
    public List<Sprite> normalCouldSprits = new();

    public float passTime;
    float _speed, _targetX, _pause;
    bool _shown, _rain;

    protected override void Start()
    {
        localY = transform.localPosition.Y;
        choosePass();
    }

    void choosePass()
    {
        passTime = 0;
        _shown = isCanShow && EngineRandom.value < 0.5f;
        if (!_shown)
        {
            resetTime = EngineRandom.Range(40f, 60f);
            if (normalCloud) normalCloud.SetActive(false);
            if (rainCloud) rainCloud.SetActive(false);
            return;
        }
        int direction = EngineRandom.Range(0, 2);
        _rain = EngineRandom.Range(0, 2) == 1;
        float startX = direction == 0 ? localX : -localX;
        _targetX = -startX;
        transform.localPosition = new Vector3(startX, localY + EngineRandom.Range(-220f, 220f), 0);
        float absSpeed = EngineRandom.Range(0.3f, 0.5f);
        _speed = _targetX > startX ? absSpeed : -absSpeed;
        _pause = _rain ? EngineRandom.Range(0f, 2f) : 0;
        if (!_rain && normalCloud && normalCouldSprits.Count > 0)
        {
            var image = normalCloud.GetComponent<Image>();
            if (image != null)
            {
                image.sprite = normalCouldSprits[EngineRandom.Range(0, normalCouldSprits.Count)];
                image.SetNativeSize();
            }
        }
        if (normalCloud) normalCloud.SetActive(!_rain);
        if (rainCloud) rainCloud.SetActive(_rain);
    }

    protected override void Update()
    {
        passTime += Time.deltaTime;
        if (!_shown)
        {
            if (passTime >= resetTime) choosePass();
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
        if (MathF.Abs(p.X - _targetX) <= abs) choosePass();
    }
}

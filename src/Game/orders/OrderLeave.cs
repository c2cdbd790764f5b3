using System.Globalization;
using Engine.Core;
using Engine.EventSystems;
using Engine.UI;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Orders;

/// <summary>The small panel on an ordinary card that sends the customer away, from day <c>peopleLeaveDay</c> on.</summary>
public class OrderLeave : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button OpenBtn = null!, CloseBtn = null!, AdBtn = null!, BuyBtn = null!;
    public Text BuyNum = null!;
    public GameObject Panel = null!;
    public Order Order = null!;
    public bool IsOpen;
    public int Price = 30;

    public void Init(Order card)
    {
        Order = card;
        IsOpen = false;
        Panel.SetActive(false);
        BuyNum.text = Price.ToString(CultureInfo.CurrentCulture);
        RefreshOpenBtn();
        OpenBtn.onClick.RemoveAllListeners();
        OpenBtn.onClick.AddListener(OpenOrClose);
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        AdBtn.onClick.RemoveAllListeners();
        AdBtn.onClick.AddListener(AdBtnClick);
        BuyBtn.onClick.RemoveAllListeners();
        BuyBtn.onClick.AddListener(BuyBtnClick);
        BuyBtn.interactable = Records.User.GetItem(Goods.Gems) >= Price;
        if (OpenBtn.gameObject.activeSelf) FeatureLessons.Current.CheckSpecial(LessonType.Special_OpenPeopleLeave, OpenBtn.transform, null);
    }

    /// <summary>The dismiss button shows on ordinary cards from the leave day on.</summary>
    public void RefreshOpenBtn() => OpenBtn.gameObject.SetActive(Order.Data.Type == OrderType.Product && OrderHandOver.CanLeave());

    public void OpenOrClose()
    {
        if (!OrderHandOver.CanLeave()) return;
        FeatureLessons.Current.FinishSpecial(LessonType.Special_OpenPeopleLeave);
        if (IsOpen || Order.Data.Type != OrderType.Product)
        {
            Close();
            return;
        }
        OrderManager.Ins?.CloseOpeContent();
        IsOpen = true;
        Panel.SetActive(true);
        BuyBtn.interactable = Records.User.GetItem(Goods.Gems) >= Price;
        _openedFrame = Time.frameCount;
    }

    int _openedFrame;

    protected override void LateUpdate()
    {
        // A touch anywhere else closes the panel shortly after, so its own buttons still get the tap.
        if (IsOpen && Time.frameCount > _openedFrame && Input.GetMouseButtonDown(0))
            Singleton<GameTimer>.Ins.AddDelay(DelyClose, 0.3f, "orderLeave delyClose");
    }

    public void DelyClose()
    {
        if (this) Close();
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Panel.SetActive(false);
    }

    public void AdBtnClick()
    {
        Close();
        Order.Leave();
    }

    public void BuyBtnClick()
    {
        if (!OrderHandOver.CanLeave() || Order.IsClosing) return;
        if (!OrderHandOver.Leave(Order.Data, Price)) return;
        Close();
        OrderManager.Ins?.OrderSubmit(Order.Data);
        Order.Close();
    }
}

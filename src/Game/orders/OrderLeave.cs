using Engine;
using Engine.UI;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Orders;

/// <summary>The small panel on an ordinary card that sends the customer away, from day <c>peopleLeaveDay</c> on.</summary>
public class OrderLeave : MonoBehaviour
{
    public Button openBtn, closeBtn, adBtn, buyBtn;
    public Text buyNum;
    public GameObject panel;
    public Order order;
    public bool isOpen;
    public int price = 30;

    public void init(Order card)
    {
        order = card;
        isOpen = false;
        panel.SetActive(false);
        buyNum.text = price.ToString();
        refreshOpenBtn();
        openBtn.onClick.RemoveAllListeners();
        openBtn.onClick.AddListener(openOrClose);
        closeBtn.onClick.RemoveAllListeners();
        closeBtn.onClick.AddListener(close);
        adBtn.onClick.RemoveAllListeners();
        adBtn.onClick.AddListener(adBtnClick);
        buyBtn.onClick.RemoveAllListeners();
        buyBtn.onClick.AddListener(buyBtnClick);
        buyBtn.interactable = DB.User.getItem(MyItemType.Gems) >= price;
        if (openBtn.gameObject.activeSelf) TeacherHooks.checkSpecial(TeacherType.Special_OpenPeopleLeave, openBtn.transform, null);
    }

    /// <summary>The dismiss button shows on ordinary cards from the leave day on.</summary>
    public void refreshOpenBtn() => openBtn.gameObject.SetActive(order.data.type == OrderType.Product && OrderPay.canLeave());

    public void openOrClose()
    {
        if (!OrderPay.canLeave()) return;
        TeacherHooks.finishSpecial(TeacherType.Special_OpenPeopleLeave);
        if (isOpen || order.data.type != OrderType.Product)
        {
            close();
            return;
        }
        OrderManager.ins?.closeOpeContent();
        isOpen = true;
        panel.SetActive(true);
        buyBtn.interactable = DB.User.getItem(MyItemType.Gems) >= price;
        _openedFrame = Time.frameCount;
    }

    int _openedFrame;

    protected override void LateUpdate()
    {
        // A touch anywhere else closes the panel shortly after, so its own buttons still get the tap.
        if (isOpen && Time.frameCount > _openedFrame && Input.GetMouseButtonDown(0))
            GSingleton<GTimer>.ins.addDelay(delyClose, 0.3f, "orderLeave delyClose");
    }

    public void delyClose()
    {
        if (this) close();
    }

    public void close()
    {
        if (!isOpen) return;
        isOpen = false;
        panel.SetActive(false);
    }

    public void adBtnClick()
    {
        close();
        order.leave();
    }

    public void buyBtnClick()
    {
        if (!OrderPay.canLeave() || order.isClosing) return;
        if (!OrderPay.leave(order.data, price)) return;
        close();
        OrderManager.ins?.orderSubmit(order.data);
        order.close();
    }
}

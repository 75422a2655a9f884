/*
 * Demonstrates the observer pattern with an order state and three listeners, then reads a
 * singleton. ObserverClient wires it up in Start: SetState stores the value and notifies, and each
 * observer pulls it back through GetState, keeps it and logs a line.
 */
using Zund.Engine;

namespace ZUND
{
    /// <summary>Told by a <see cref="Subject"/> when its state changes.</summary>
    public interface IObserver
    {
        /// <summary>
        /// Receives the subject, not the new value, so an implementation has to ask it for the
        /// state.
        /// </summary>
        void Refresh(Subject sub);
    }

    /// <summary>An order state that tells its observers, in the order they were attached, whenever it is set.</summary>
    public class Subject
    {
        protected readonly List<IObserver> observers = new();
        protected string state = "";

        /// <summary>
        /// Duplicates are kept: an observer attached twice is told twice, and one Detach removes
        /// only its first entry.
        /// </summary>
        public void Attach(IObserver observer) => observers.Add(observer);

        public void Detach(IObserver observer) => observers.Remove(observer);

        public virtual void NotifyObservers()
        {
            // Iterates over a copy, so an observer may attach or detach during Refresh without
            // breaking the loop; the change counts from the next notification.
            foreach (var observer in observers.ToArray()) observer.Refresh(this);
        }

        public virtual string GetState() => state;

        public virtual void SetState(string newState)
        {
            // Stored before notifying, because observers read it back during the call. Setting an
            // equal value notifies again.
            state = newState;
            NotifyObservers();
        }
    }

    public class WareHouseSubject : Subject
    {
    }

    public class PayObserver : IObserver
    {
        public string orderState = "";

        public void Refresh(Subject sub)
        {
            orderState = sub.GetState();
            Logger.Error("支付系统接收到消息 [" + orderState + "], 正在收钱");
        }
    }

    public class WareHouseObserver : IObserver
    {
        public string orderState = "";

        public void Refresh(Subject sub)
        {
            orderState = sub.GetState();
            Logger.Error("库存系统接收到消息 [" + orderState + "], 减少库存");
        }
    }

    public class RelationObserver : IObserver
    {
        public string orderState = "";

        public void Refresh(Subject sub)
        {
            orderState = sub.GetState();
            // Only these two states are logged; any other is still kept in orderState.
            if (orderState == "已付款") Logger.Error("关系系统接收到消息 [" + orderState + "], 当前用户已关注该店铺");
            else if (orderState == "取消订单") Logger.Error("关系系统接收到消息 [" + orderState + "], 当前用户取消关注该店铺");
        }
    }

    /// <summary>Runs the observer walk-through and the singleton check when its object starts; it only writes to the error log.</summary>
    public class ObserverClient : Component
    {
        protected override void Start()
        {
            var subject = new WareHouseSubject();
            var pay = new PayObserver();
            var relation = new RelationObserver();
            var wareHouse = new WareHouseObserver();
            subject.Attach(pay);
            subject.Attach(relation);
            subject.Attach(wareHouse);
            subject.SetState("已付款");
            Logger.Error("-------------");
            // With two observers detached, only relation hears the next state; the others keep
            // "已付款".
            subject.Detach(pay);
            subject.Detach(wareHouse);
            subject.SetState("取消订单");
            Logger.Error("单例测试");
            Logger.Error(Sing.Instance?.SceneObject.Name);
        }
    }

    /// <summary>The demo's own singleton component.</summary>
    public class Sing : Game.Design.MonoSingleton<Sing>
    {
    }
}

using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Tasks;
using Plantas.Shell;

namespace Plantas.Troop;

// A sale: the Planta walks to the shop spot and vanishes.
public sealed partial class Monster
{
    // A pooled Planta is sold again and again: its walk is one routine object, made once.
    [NotCloned] LerpToShop? m_ShopWalk;

    /// <summary>Walks to the shop spot and vanishes. Sent again on the way, it heads for the new spot.</summary>
    public void MoveToShop(Vector3 _Position)
    {
        var walk = m_ShopWalk ??= new LerpToShop(this);
        bool walking = walk.Walking;
        walk.Begin(_Position);
        if (!walking) RunTask(walk);
    }

    /// <summary>
    /// The walk to the shop: a share frame delta × <see cref="c_MoveSpeed"/> of the way each frame,
    /// facing the spot, until a distance measured before a move is 3 or less; then the Planta is
    /// switched off. Written out as a routine object that the Planta keeps for its next sale.
    /// </summary>
    sealed class LerpToShop(Monster _Planta) : IEnumerator<Wait>
    {
        const float buffer = 3;
        Vector3 _EndPosition;
        float length;
        bool m_Started;

        /// <summary>True from the walk's first step until it ends or is stopped.</summary>
        public bool Walking { get; private set; }

        public Wait Current => Wait.EndOfFrame;
        object System.Collections.IEnumerator.Current => Current;

        public LerpToShop Begin(Vector3 _Position)
        {
            _EndPosition = _Position;
            m_Started = false;
            return this;
        }

        public bool MoveNext()
        {
            var t = _Planta.Transform;
            if (!m_Started)
            {
                m_Started = true;
                Walking = true;
                length = Vector3.Distance(t.Position, _EndPosition);
                _Planta.PlayAnimation(2);
            }
            if (length > buffer)
            {
                length = Vector3.Distance(t.Position, _EndPosition);
                var p = t.Position;
                t.Position = p + (_EndPosition - p) * (Time.DeltaTime * _Planta.c_MoveSpeed);
                Facing.TurnFlat(t, _EndPosition);
                return true;
            }
            Walking = false;
            _Planta.Object.SetActive(false);
            return false;
        }

        public void Reset() => m_Started = false;
        public void Dispose() => Walking = false;
    }
}

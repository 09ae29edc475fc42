using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Tasks;

namespace Plantas.Troop;

// A sale: the Planta walks to the shop spot and vanishes.
public sealed partial class Monster
{
    /// <summary>Walks to the shop spot and vanishes.</summary>
    public void MoveToShop(Vector3 _Position) => StartTask(LerpToShop(_Position));

    IEnumerator<Wait> LerpToShop(Vector3 _EndPosition)
    {
        float buffer = 3;
        float length = Vector3.Distance(Transform.Position, _EndPosition);
        PlayAnimation(2);
        while (length > buffer)
        {
            length = Vector3.Distance(Transform.Position, _EndPosition);
            var p = Transform.Position;
            Transform.Position = p + (_EndPosition - p) * (Time.DeltaTime * c_MoveSpeed);
            FaceFlat(_EndPosition);
            yield return Wait.EndOfFrame;
        }
        Object.SetActive(false);
    }
}

using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold;

// Stand-in until the soldiers' bullet lands: the setters a shooter calls, nothing flies yet.
public partial class SCR_Bullet : Component
{
    public const float POSITION_Y = 0.5f;

    public SceneObject? target;
    public int attackDamage;
    public float speed;

    public void SetPosition(Vector3 position) => Transform.Position = new Vector3(position.X, POSITION_Y, position.Z);
    public void SetTarget(SceneObject? target) => this.target = target;
    public void SetDamage(int damage) => attackDamage = damage;
    public void SetSpeed(float speed) => this.speed = speed;
}

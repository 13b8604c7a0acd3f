using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold;

// Stand-in until the battle's pool lands: every call makes a fresh object.
public static partial class SCR_Pool
{
    public static SceneObject GetFreeObject(Template template) => template.Instantiate(Vector3.Zero);
}

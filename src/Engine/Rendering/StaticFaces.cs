using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// The undersides of static pieces: triangles that face (nearly) straight down, such as the
/// bottoms of boxes and cylinders. The eye is above almost all of them almost always, and then
/// the GPU would shade their corners only to throw them away as back faces; a backend keeps them
/// apart so that a cluster's undersides are sent only when the eye may see one of them.
/// </summary>
internal static class StaticFaces
{
    /// <summary>A triangle whose front is within this cosine of straight down is an underside.</summary>
    public const float DownCos = 0.9999f;

    /// <summary>
    /// The front of the triangle a, b, c as the GPU sees it, not of unit length; zero when the
    /// triangle has no area. The view mirrors X (the world is left-handed), so a front face winds
    /// clockwise in world numbers and its plain cross product points to its back.
    /// </summary>
    public static Vector3 Front(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(c - a, b - a);

    /// <summary>Whether a triangle with this front (see <see cref="Front"/>) is an underside.</summary>
    public static bool FacesDown(Vector3 front)
    {
        var length = front.Length();
        return length > 1e-12f && front.Y < -DownCos * length;
    }

    /// <summary>The undersides of one cluster: how far their fronts lean from straight down and where their corners lie.</summary>
    public struct Undersides
    {
        // the least cosine between straight down and a member's front; a box around the members' corners
        private float _leastCos;
        private Vector3 _min, _max;

        public int Triangles { get; private set; }

        public void Add(Vector3 a, Vector3 b, Vector3 c)
        {
            var front = Front(a, b, c);
            var cos = Math.Clamp(-front.Y / front.Length(), 0f, 1f);
            var low = Vector3.Min(a, Vector3.Min(b, c));
            var high = Vector3.Max(a, Vector3.Max(b, c));
            if (Triangles == 0)
            {
                _leastCos = cos;
                _min = low;
                _max = high;
            }
            else
            {
                _leastCos = MathF.Min(_leastCos, cos);
                _min = Vector3.Min(_min, low);
                _max = Vector3.Max(_max, high);
            }
            Triangles++;
        }

        /// <summary>
        /// False only when the eye is behind the plane of every member, so the GPU would draw none
        /// of them. For a member with front n through a point p of the box, with the eye e above the
        /// box: dot(n, e - p) is at most -cos(lean) * (height of e over the box) + sin(lean) * (the
        /// farthest e is across from the box), and the members are all turned away when that bound
        /// is below zero by a margin.
        /// </summary>
        public readonly bool MayFace(Vector3 eye)
        {
            if (Triangles == 0) return false;
            var above = eye.Y - _max.Y;
            if (above <= 0f) return true;
            var x = MathF.Max(MathF.Abs(eye.X - _min.X), MathF.Abs(eye.X - _max.X));
            var z = MathF.Max(MathF.Abs(eye.Z - _min.Z), MathF.Abs(eye.Z - _max.Z));
            var across = MathF.Sqrt(x * x + z * z);
            var lean = MathF.Sqrt(MathF.Max(0f, 1f - _leastCos * _leastCos));
            return _leastCos * above - lean * across <= Margin * (above + across);
        }
    }

    // what rounding in the GPU's own facing test could tip: a member this close to edge-on is sent
    private const float Margin = 1e-3f;
}

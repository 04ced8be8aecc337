using System.Reflection;
using System.Text;

/// <summary>
/// The game's shared library of small, stateless functions over the engine's types: transforms and
/// hierarchies, names, components, vectors and angles, colours, rectangles, layers, preferences,
/// colliders, cameras, canvases, random values and number formatting. Random values come from the
/// world's shared source; the order of the draws is part of each function's contract.
/// </summary>
public static class EngineUtilities
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;
    private const float FullTurn = 6.2831855f;

    /// <summary>Digit d is the character at index d.</summary>
    private static readonly string digits = "0123456789";

    // ---------------------------------------------------------------- transforms

    /// <summary>Sets the world position, then the world rotation, of <paramref name="transform"/> to those of <paramref name="source"/>.</summary>
    public static Transform CopyPositionAndRotatationFrom(this Transform transform, Transform source)
    {
        transform.Position = source.Position;
        transform.Rotation = source.Rotation;
        return transform;
    }

    /// <summary>Sets the local position, then the local rotation, of <paramref name="transform"/> to those of <paramref name="source"/>.</summary>
    public static Transform CopyLocalPositionAndRotatationFrom(this Transform transform, Transform source)
    {
        transform.LocalPosition = source.LocalPosition;
        transform.LocalRotation = source.LocalRotation;
        return transform;
    }

    /// <summary>Replaces the given components of the world position.</summary>
    public static Transform SetPosition(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        transform.Position = transform.Position.Change3(x, y, z);
        return transform;
    }

    /// <summary>Replaces the given components of the local position.</summary>
    public static Transform SetLocalPosition(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        transform.LocalPosition = transform.LocalPosition.Change3(x, y, z);
        return transform;
    }

    /// <summary>Replaces the given components of the local scale.</summary>
    public static Transform SetLocalScale(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        transform.LocalScale = transform.LocalScale.Change3(x, y, z);
        return transform;
    }

    /// <summary>
    /// Makes the world scale equal to the current one with the given components replaced, dividing out
    /// the parents' scale. On an axis where the parents' scale is 0 no local scale reaches the target:
    /// that axis keeps its local scale.
    /// </summary>
    public static Transform SetLossyScale(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        var target = transform.LossyScale.Change3(x, y, z);
        var before = transform.LocalScale;
        transform.LocalScale = Vector3.One;
        var parents = transform.LossyScale;
        transform.LocalScale = new Vector3(Divide(target.X, parents.X, before.X), Divide(target.Y, parents.Y, before.Y), Divide(target.Z, parents.Z, before.Z));
        return transform;
    }

    /// <summary>Replaces the given world Euler angles (degrees).</summary>
    public static Transform SetEulerAngles(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        transform.EulerAngles = transform.EulerAngles.Change3(x, y, z);
        return transform;
    }

    /// <summary>Replaces the given local Euler angles (degrees).</summary>
    public static Transform SetLocalEulerAngles(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        transform.LocalEulerAngles = transform.LocalEulerAngles.Change3(x, y, z);
        return transform;
    }

    /// <summary>Destroys every direct child's object at the end of the frame.</summary>
    public static Transform DestroyAllChildren(this Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++)
            EngineObject.Destroy(transform.GetChild(i).SceneObject);
        return transform;
    }

    /// <summary>Deactivates every direct child's object.</summary>
    public static Transform DisableAllChildren(this Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).SceneObject.SetActive(false);
        return transform;
    }

    /// <summary>
    /// Sets the local scale to <paramref name="newScale"/> and moves the local position away from
    /// <paramref name="pivot"/> (parent space) by the factor of the x scales, for all three axes. With a
    /// current x scale of 0 there is no factor: the scale is set and the position stays.
    /// </summary>
    public static void ScaleAround(Transform target, Vector3 pivot, Vector3 newScale)
    {
        var factor = newScale.X / target.LocalScale.X;
        var position = target.LocalPosition;
        target.LocalScale = newScale;
        if (float.IsFinite(factor))
            target.LocalPosition = pivot + (position - pivot) * factor;
    }

    // ---------------------------------------------------------------- hierarchy and names

    /// <summary>The nearest ancestor (not the object itself) whose tag is exactly <paramref name="tag"/>, or null.</summary>
    public static SceneObject? FindParentWithTag(SceneObject childObject, string tag)
    {
        for (var t = childObject.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Tag == tag)
                return t.SceneObject;
        }
        return null;
    }

    /// <summary>Every descendant of <paramref name="parent"/> (inactive ones included) tagged <paramref name="tag"/>, depth first, each before its own children.</summary>
    public static List<SceneObject> FindObjectsWithTag(Transform parent, string tag)
    {
        var found = new List<SceneObject>();
        CollectWithTag(parent, tag, found);
        return found;
    }

    /// <summary>Sets <paramref name="layer"/> on the object and its descendants that are active in the hierarchy.</summary>
    public static void AssignLayerToHierarchy(SceneObject obj, int layer)
    {
        foreach (var t in obj.GetComponentsInChildren<Transform>())
            t.SceneObject.Layer = layer;
    }

    /// <summary>The name cut before the first "(Clone)" (case-sensitive), or the whole name.</summary>
    public static string GetNameWithoutClone(SceneObject obj)
    {
        var name = obj.Name;
        var at = name.IndexOf("(Clone)", StringComparison.Ordinal);
        return at < 0 ? name : name[..at];
    }

    /// <summary>Sets the object's name to <see cref="GetNameWithoutClone"/> of it.</summary>
    public static void StripCloneFromName(SceneObject obj) => obj.Name = GetNameWithoutClone(obj);

    // ---------------------------------------------------------------- components

    /// <summary>For each element in order, the first <typeparamref name="T"/> on its object, where there is one (empty slots are skipped).</summary>
    public static List<T> GetItemsAsT<T>(Component?[] items) where T : class
    {
        var list = new List<T>();
        foreach (var item in items)
        {
            if (item.IsAlive() && item.GetComponent<T>() is { } t)
                list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// Copies the properties and fields that the concrete type of <paramref name="other"/> itself
    /// declares into <paramref name="comp"/>, in declaration order. Null, and nothing copied, when the
    /// two are of different concrete types. A property that fails to copy is skipped.
    /// </summary>
    public static T? GetCopyOf<T>(this Component comp, T other) where T : class
    {
        var type = comp.GetType();
        if (type != other.GetType())
            return null;
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var p in type.GetProperties(declared).OrderBy(static p => p.MetadataToken))
        {
            if (!p.CanWrite || p.GetIndexParameters().Length > 0)
                continue;
            try
            {
                p.SetValue(comp, p.GetValue(other));
            }
            catch (Exception)
            {
                // A property that cannot be copied is left as it is.
            }
        }
        foreach (var f in type.GetFields(declared).OrderBy(static f => f.MetadataToken))
            f.SetValue(comp, f.GetValue(other));
        return comp as T;
    }

    /// <summary>Adds a new <typeparamref name="T"/> to <paramref name="go"/> and copies <paramref name="toAdd"/> into it.</summary>
    public static T? AddComponent<T>(this SceneObject go, T toAdd) where T : Component, new()
        => go.AddComponent<T>().GetCopyOf(toAdd);

    /// <summary>Every <typeparamref name="T"/> (a component type or an interface) on the active objects of the scene, root by root, depth first.</summary>
    public static List<T> FindInterfaces<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in World.Current.Roots)
            list.AddRange(root.GetComponentsInChildren<T>());
        return list;
    }

    // ---------------------------------------------------------------- vectors, angles and rotations

    /// <summary>The vector with each given component replaced.</summary>
    public static Vector2 Change2(this Vector2 v, float? x = null, float? y = null) => new(x ?? v.X, y ?? v.Y);

    /// <summary>The vector with each given component replaced.</summary>
    public static Vector3 Change3(this Vector3 v, float? x = null, float? y = null, float? z = null)
        => new(x ?? v.X, y ?? v.Y, z ?? v.Z);

    /// <summary>The vector with each given component replaced.</summary>
    public static Vector4 Change4(this Vector4 v, float? x = null, float? y = null, float? z = null, float? w = null)
        => new(x ?? v.X, y ?? v.Y, z ?? v.Z, w ?? v.W);

    /// <summary>Rotates counter-clockwise by <paramref name="angleRad"/> radians.</summary>
    public static Vector2 RotateRad(this Vector2 v, float angleRad)
    {
        var cos = MathF.Cos(angleRad);
        var sin = MathF.Sin(angleRad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Rotates counter-clockwise by <paramref name="angleDeg"/> degrees.</summary>
    public static Vector2 RotateDeg(this Vector2 v, float angleDeg) => v.RotateRad(angleDeg * Deg2Rad);

    /// <summary>The unit vector at <paramref name="angleRad"/> radians from +x.</summary>
    public static Vector2 CreateVector2AngleRad(float angleRad) => new(MathF.Cos(angleRad), MathF.Sin(angleRad));

    /// <summary>The unit vector at <paramref name="angleDeg"/> degrees from +x.</summary>
    public static Vector2 CreateVector2AngleDeg(float angleDeg) => CreateVector2AngleRad(angleDeg * Deg2Rad);

    /// <summary>atan2(y, x) in radians; z is ignored.</summary>
    public static float GetAngleRad(this Vector3 v) => MathF.Atan2(v.Y, v.X);

    /// <summary>atan2(y, x) in degrees; z is ignored.</summary>
    public static float GetAngleDeg(this Vector3 v) => MathF.Atan2(v.Y, v.X) * Rad2Deg;

    /// <summary>True when the squared distance between <paramref name="a"/> and <paramref name="b"/> is strictly below <paramref name="tolerancy"/> (which is not squared).</summary>
    public static bool V3Equal(Vector3 a, Vector3 b, float tolerancy = 0.00001f)
        => Vector3.DistanceSquared(a, b) < tolerancy;

    /// <summary>(x, z).</summary>
    public static Vector2 XZ(this Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// <paramref name="q"/> with its turn about each axis limited to ±<paramref name="bounds"/> of that
    /// axis (degrees). A w of 0 gives non-finite components, passed back as they are.
    /// </summary>
    public static Quaternion ClampRotation(Quaternion q, Vector3 bounds)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        q.X = ClampAxis(q.X, bounds.X);
        q.Y = ClampAxis(q.Y, bounds.Y);
        q.Z = ClampAxis(q.Z, bounds.Z);
        return Quaternion.Normalize(q);
    }

    // ---------------------------------------------------------------- colours

    /// <summary>The colour with each given channel replaced.</summary>
    public static Color Change(this Color c, float? r = null, float? g = null, float? b = null, float? a = null)
        => new(r ?? c.R, g ?? c.G, b ?? c.B, a ?? c.A);

    /// <summary>The colour with alpha <paramref name="a"/>.</summary>
    public static Color ChangeAlpha(this Color c, float a) => new(c.R, c.G, c.B, a);

    // ---------------------------------------------------------------- rectangles

    /// <summary>A uniform point of the rectangle grown by <paramref name="extendDistance"/>; x is drawn first.</summary>
    public static Vector2 RandomPosition(this Rect rect, float extendDistance = 0f)
    {
        var x = Random.Range(rect.XMin - extendDistance, rect.XMax + extendDistance);
        var y = Random.Range(rect.YMin - extendDistance, rect.YMax + extendDistance);
        return new Vector2(x, y);
    }

    /// <summary>A rectangle of the given size (at most the rectangle's own) placed at random inside <paramref name="rect"/>; the centre's x is drawn first.</summary>
    public static Rect RandomSubRect(this Rect rect, float width, float height)
    {
        var w = MathF.Min(rect.Width, width);
        var h = MathF.Min(rect.Height, height);
        var cx = Random.Range(rect.XMin + w / 2f, rect.XMax - w / 2f);
        var cy = Random.Range(rect.YMin + h / 2f, rect.YMax - h / 2f);
        return new Rect(cx - w / 2f, cy - h / 2f, w, h);
    }

    /// <summary>The position clamped into the rectangle grown by <paramref name="extendDistance"/>.</summary>
    public static Vector2 Clamp2(this Rect rect, Vector2 position, float extendDistance = 0f)
        => new(Mathf.Clamp(position.X, rect.XMin - extendDistance, rect.XMax + extendDistance),
            Mathf.Clamp(position.Y, rect.YMin - extendDistance, rect.YMax + extendDistance));

    /// <summary>x and y clamped as in <see cref="Clamp2"/>; z unchanged.</summary>
    public static Vector3 Clamp3(this Rect rect, Vector3 position, float extendDistance = 0f)
    {
        var xy = rect.Clamp2(new Vector2(position.X, position.Y), extendDistance);
        return new Vector3(xy.X, xy.Y, position.Z);
    }

    /// <summary>The rectangle grown by <paramref name="extendDistance"/> on all four sides.</summary>
    public static Rect Extend(this Rect rect, float extendDistance)
        => new(rect.X - extendDistance, rect.Y - extendDistance, rect.Width + 2f * extendDistance, rect.Height + 2f * extendDistance);

    /// <summary>True when the position lies strictly inside the rectangle shrunk by <paramref name="extendDistance"/> (a positive value shrinks it here).</summary>
    public static bool Contains(this Rect rect, Vector2 position, float extendDistance)
        => position.X > rect.XMin + extendDistance && position.Y > rect.YMin + extendDistance
            && position.X < rect.XMax - extendDistance && position.Y < rect.YMax - extendDistance;

    /// <summary>The corners (xMin, yMin), (xMax, yMin), (xMax, yMax), (xMin, yMax).</summary>
    public static Vector2[] GetCornerPoints(this Rect rect)
        => [new(rect.XMin, rect.YMin), new(rect.XMax, rect.YMin), new(rect.XMax, rect.YMax), new(rect.XMin, rect.YMax)];

    // ---------------------------------------------------------------- preferences, layers, physics and cameras

    /// <summary>True when the int under <paramref name="key"/> is 1; a missing key reads as the default.</summary>
    public static bool PrefsGetBool(string key, bool defaultValue = false)
        => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>Stores 1 for true and 0 for false.</summary>
    public static void PrefsSetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    /// <summary>True when the mask holds layer <paramref name="layer"/> mod 32.</summary>
    public static bool ContainsLayer(this LayerMask mask, int layer)
    {
        var bit = 1 << (layer & 31);
        return mask.Value == (mask.Value | bit);
    }

    /// <summary>The layer number of a mask holding exactly one layer: log2 of its value as an unsigned number, truncated.</summary>
    public static int LayerMaskToInt(LayerMask mask)
        => (int)(float)System.Math.Log2((uint)mask.Value);

    /// <summary>The box around every collider's bounds, grown from the first in array order (at least one collider).</summary>
    public static Bounds CombineColliderBounds(Collider[] colliders)
    {
        var bounds = colliders[0].Bounds;
        foreach (var c in colliders)
            bounds.Encapsulate(c.Bounds);
        return bounds;
    }

    /// <summary>The lower and upper sphere centres and the radius of the controller's capsule placed at <paramref name="origin"/>, in world scale.</summary>
    public static void GetCapsuleCastData(CharacterController controller, Vector3 origin, out Vector3 point1, out Vector3 point2, out float radius)
    {
        var s = controller.Transform.LossyScale;
        radius = controller.Radius * s.X;
        var h = s.Y * controller.Height - 2f * radius;
        var centre = controller.Center;
        var c = origin + new Vector3(s.X * centre.X, s.Y * centre.Y, s.Z * centre.Z);
        point1 = c + new Vector3(0f, -1f, 0f) * h / 2f;
        point2 = point1 + new Vector3(0f, 1f, 0f) * h;
    }

    /// <summary>The launch speed that carries a body <paramref name="distance"/> away and <paramref name="yOffset"/> up at <paramref name="angle"/> radians; non-finite when no speed does.</summary>
    public static float CalculateLaunchSpeed(float distance, float yOffset, float gravity, float angle)
        => MathF.Sqrt(gravity) * distance * MathF.Sqrt(1f / MathF.Cos(angle))
            / MathF.Sqrt(2f * distance * MathF.Sin(angle) + 2f * yOffset * MathF.Cos(angle));

    /// <summary>The width and height of the camera's view at <paramref name="distance"/>; an aspect of 0 takes the camera's own.</summary>
    public static Vector2 CalculateViewportWorldSizeAtDistance(Camera camera, float distance, float aspectRatio = 0f)
    {
        var h = 2f * MathF.Tan(camera.FieldOfView * 0.5f * Deg2Rad) * distance;
        var aspect = aspectRatio == 0f ? camera.Aspect : aspectRatio;
        return new Vector2(aspect * h, h);
    }

    /// <summary>A world position as a point local to <paramref name="canvasRect"/>; (0, 0) when the conversion fails.</summary>
    public static Vector2 WorldToCanvasPosition(Canvas canvas, RectTransform canvasRect, Camera camera, Vector3 position)
    {
        var screen = camera.WorldToScreenPoint(position);
        var eye = canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : camera;
        return canvasRect.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), eye, out var local) ? local : Vector2.Zero;
    }

    /// <summary>
    /// A screen point measured from the middle of a screen <paramref name="screenSize"/> pixels large, in the
    /// units of <paramref name="canvas"/> (pixels without one): the anchored position that puts an element
    /// anchored at the middle of a canvas covering the screen over the point.
    /// </summary>
    public static Vector2 ScreenToCanvasFromMiddle(Vector2 screen, Vector2 screenSize, Canvas? canvas)
        => (screen - 0.5f * screenSize) / (canvas?.ScaleFactor ?? 1f);

    /// <summary><see cref="ScreenToCanvasFromMiddle"/> of a world position as <paramref name="camera"/> sees it.</summary>
    public static Vector2 WorldToCanvasFromMiddle(Camera camera, Canvas? canvas, Vector3 position)
    {
        var screen = camera.WorldToScreenPoint(position);
        return ScreenToCanvasFromMiddle(new Vector2(screen.X, screen.Y), new Vector2(camera.PixelWidth, camera.PixelHeight), canvas);
    }

    // ---------------------------------------------------------------- random values and numbers

    /// <summary>(cos a, sin a) for a uniform angle a in [0, 2π].</summary>
    public static Vector2 RandomOnUnitCircle
    {
        get
        {
            var a = Random.Range(0f, FullTurn);
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>−1 when a uniform value is below 0.5, else +1.</summary>
    public static float RandomSign => Random.Value < 0.5f ? -1f : 1f;

    /// <summary>True when a uniform value is below 0.5.</summary>
    public static bool RandomBool => Random.Value < 0.5f;

    /// <summary>Maps <paramref name="value"/> from the first range onto the second, without clamping.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2)
        => (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>True when |a − b| is strictly below <paramref name="threshold"/>.</summary>
    public static bool RoughlyEqual(float a, float b, float threshold = 0.001f) => MathF.Abs(a - b) < threshold;

    /// <summary>True when the array exists and holds at least one element.</summary>
    public static bool HasElements(this Array? array) => array is { Length: > 0 };

    /// <summary>A random element; the only one without a draw; the type's default for a null or empty array.</summary>
    public static T? RandomElement<T>(this T[]? array)
    {
        if (!array.HasElements())
            return default;
        return array!.Length == 1 ? array[0] : array[Random.Range(0, array.Length)];
    }

    /// <summary>Appends the decimal form of <paramref name="i"/> character by character, building no string.</summary>
    public static void AppendNonAlloc(this StringBuilder s, int i)
    {
        if (i == 0)
        {
            s.Append('0');
            return;
        }
        if (i < 0)
            s.Append('-');
        AppendDigits(s, i < 0 ? unchecked((uint)-(long)i) : (uint)i);
    }

    // ---------------------------------------------------------------- helpers

    private static void AppendDigits(StringBuilder s, uint j)
    {
        if (j == 0)
            return;
        AppendDigits(s, (j - j % 10) / 10);
        s.Append(digits[(int)(j % 10)]);
    }

    private static float Divide(float target, float parents, float fallback)
    {
        var scale = target / parents;
        return float.IsFinite(scale) ? scale : fallback;
    }

    private static float ClampAxis(float halfTan, float bound)
    {
        var angle = 114.59156f * MathF.Atan(halfTan);
        angle = Mathf.Clamp(angle, -bound, bound);
        return MathF.Tan(0.008726646f * angle);
    }

    private static void CollectWithTag(Transform parent, string tag, List<SceneObject> found)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Tag == tag)
                found.Add(child.SceneObject);
            CollectWithTag(child, tag, found);
        }
    }
}

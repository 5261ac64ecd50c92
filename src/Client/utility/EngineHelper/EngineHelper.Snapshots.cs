/*
 * Takes snapshots of transform, rectangle and colour values as carrier objects and puts them back
 * later. Each call first passes its target through Need, so an absent or destroyed one raises
 * ArgumentNullException; a null carrier given to a reset does the same. Nothing is remembered
 * here: the caller holds the carrier, decides when to restore, and may apply it to another object
 * of a fitting type. A pair covers one property, so restoring a whole layout takes several resets,
 * and their order matters where properties depend on each other.
 */
using Engine;
using Engine.UI;

namespace Client.Library;

// Check... returns a new carrier of the current value; Reset... writes a carrier back.
public static partial class EngineHelper
{
    public static Vector3ForLua CheckLocalPosition(this Transform trans) => Vector3ForLua.CreateVector3ForLua(Need(trans, nameof(trans)).LocalPosition);
    /// <summary>
    /// Both Need checks and the conversion run before the setter, so a failed reset leaves the
    /// transform untouched; with both arguments null, the error names trans.
    /// </summary>
    public static void ResetLocalPosition(this Transform trans, Vector3ForLua localPosition) => Need(trans, nameof(trans)).LocalPosition = Need(localPosition, nameof(localPosition)).ToVector3();

    /// <summary>
    /// World space, unlike CheckLocalPosition: if the parent moves between snapshot and reset, this
    /// pair returns to the same world point, the local pair to the same offset from the parent.
    /// </summary>
    public static Vector3ForLua CheckPosition(this Transform trans) => Vector3ForLua.CreateVector3ForLua(Need(trans, nameof(trans)).Position);
    public static void ResetPosition(this Transform trans, Vector3ForLua position) => Need(trans, nameof(trans)).Position = Need(position, nameof(position)).ToVector3();

    public static Vector3ForLua CheckLocalScale(this Transform trans) => Vector3ForLua.CreateVector3ForLua(Need(trans, nameof(trans)).LocalScale);
    public static void ResetLocalScale(this Transform trans, Vector3ForLua localScale) => Need(trans, nameof(trans)).LocalScale = Need(localScale, nameof(localScale)).ToVector3();

    /// <summary>
    /// A direction leaves the turn about its own axis open, so neither this pair nor the Up pair
    /// records a full orientation; CheckRotation does.
    /// </summary>
    public static Vector3ForLua CheckRight(this Transform trans) => Vector3ForLua.CreateVector3ForLua(Need(trans, nameof(trans)).Right);
    public static void ResetRight(this Transform trans, Vector3ForLua right) => Need(trans, nameof(trans)).Right = Need(right, nameof(right)).ToVector3();

    public static Vector3ForLua CheckUp(this Transform trans) => Vector3ForLua.CreateVector3ForLua(Need(trans, nameof(trans)).Up);
    public static void ResetUp(this Transform trans, Vector3ForLua up) => Need(trans, nameof(trans)).Up = Need(up, nameof(up)).ToVector3();

    /// <summary>
    /// Carries z as well; CheckAnchoredPosition carries x and y only.
    /// </summary>
    public static Vector3ForLua CheckAnchoredPosition3D(this RectTransform trans) => Vector3ForLua.CreateVector3ForLua(Need(trans, nameof(trans)).AnchoredPosition3D);
    public static void ResetAnchoredPosition3D(this RectTransform trans, Vector3ForLua anchoredPosition3D) => Need(trans, nameof(trans)).AnchoredPosition3D = Need(anchoredPosition3D, nameof(anchoredPosition3D)).ToVector3();

    /// <summary>
    /// World angles, and only for a RectTransform; a plain Transform has to use the rotation pairs.
    /// </summary>
    public static Vector3ForLua CheckEulerAngles(this RectTransform trans) => Vector3ForLua.CreateVector3ForLua(Need(trans, nameof(trans)).EulerAngles);
    public static void ResetEulerAngles(this RectTransform trans, Vector3ForLua eulerAngles) => Need(trans, nameof(trans)).EulerAngles = Need(eulerAngles, nameof(eulerAngles)).ToVector3();

    /// <summary>The world (lossy) scale; it has no reset.</summary>
    public static Vector3ForLua CheckScale(this Transform trans) => Vector3ForLua.CreateVector3ForLua(Need(trans, nameof(trans)).LossyScale);

    public static QuaternionForLua CheckLocalRotation(this Transform trans) => QuaternionForLua.CreateQuaternionForLua(Need(trans, nameof(trans)).LocalRotation);
    /// <summary>
    /// The parameter's spelling is part of the contract: named arguments use it and the null error
    /// reports it.
    /// </summary>
    public static void ResetLocalRotation(this Transform trans, QuaternionForLua quatenerion) => Need(trans, nameof(trans)).LocalRotation = Need(quatenerion, nameof(quatenerion)).ToQuaternion();

    public static QuaternionForLua CheckRotation(this Transform trans) => QuaternionForLua.CreateQuaternionForLua(Need(trans, nameof(trans)).Rotation);
    public static void ResetRotation(this Transform trans, QuaternionForLua quatenerion) => Need(trans, nameof(trans)).Rotation = Need(quatenerion, nameof(quatenerion)).ToQuaternion();

    public static Vector2ForLua CheckAnchoredPosition(this RectTransform trans) => Vector2ForLua.CreateVector2ForLua(Need(trans, nameof(trans)).AnchoredPosition);
    public static void ResetAnchoredPosition(this RectTransform trans, Vector2ForLua anchoredPosition) => Need(trans, nameof(trans)).AnchoredPosition = Need(anchoredPosition, nameof(anchoredPosition)).ToVector2();

    /// <summary>
    /// Reads AnchorMax, the anchor corner, and not the anchored position. The anchor rectangle
    /// needs this pair and the AnchoredMin pair together.
    /// </summary>
    public static Vector2ForLua CheckAnchoredMax(this RectTransform trans) => Vector2ForLua.CreateVector2ForLua(Need(trans, nameof(trans)).AnchorMax);
    public static void ResetAnchoredMax(this RectTransform trans, Vector2ForLua anchoredMax) => Need(trans, nameof(trans)).AnchorMax = Need(anchoredMax, nameof(anchoredMax)).ToVector2();

    public static Vector2ForLua CheckAnchoredMin(this RectTransform trans) => Vector2ForLua.CreateVector2ForLua(Need(trans, nameof(trans)).AnchorMin);
    public static void ResetAnchoredMin(this RectTransform trans, Vector2ForLua anchoredMin) => Need(trans, nameof(trans)).AnchorMin = Need(anchoredMin, nameof(anchoredMin)).ToVector2();

    /// <summary>
    /// Offsets depend on position, size and pivot, so restore the pivot before them. With anchored
    /// x 0, width 100 and pivot 0.5 they are -50 and 50; setting the pivot to 0 afterwards shifts
    /// them to 0 and 100.
    /// </summary>
    public static Vector2ForLua CheckOffsetMax(this RectTransform trans) => Vector2ForLua.CreateVector2ForLua(Need(trans, nameof(trans)).OffsetMax);
    public static void ResetOffsetMax(this RectTransform trans, Vector2ForLua offsetMax) => Need(trans, nameof(trans)).OffsetMax = Need(offsetMax, nameof(offsetMax)).ToVector2();

    public static Vector2ForLua CheckOffsetMin(this RectTransform trans) => Vector2ForLua.CreateVector2ForLua(Need(trans, nameof(trans)).OffsetMin);
    public static void ResetOffsetMin(this RectTransform trans, Vector2ForLua offsetMin) => Need(trans, nameof(trans)).OffsetMin = Need(offsetMin, nameof(offsetMin)).ToVector2();

    public static Vector2ForLua CheckPivot(this RectTransform trans) => Vector2ForLua.CreateVector2ForLua(Need(trans, nameof(trans)).Pivot);
    public static void ResetPivot(this RectTransform trans, Vector2ForLua pivot) => Need(trans, nameof(trans)).Pivot = Need(pivot, nameof(pivot)).ToVector2();

    /// <summary>
    /// Size relative to the anchor span, not the plain size: in a parent 200 wide with anchors 0
    /// and 1, a width of 180 reads as -20.
    /// </summary>
    public static Vector2ForLua CheckSizeDelta(this RectTransform trans) => Vector2ForLua.CreateVector2ForLua(Need(trans, nameof(trans)).SizeDelta);
    public static void ResetSizeDelta(this RectTransform trans, Vector2ForLua sizeDelta) => Need(trans, nameof(trans)).SizeDelta = Need(sizeDelta, nameof(sizeDelta)).ToVector2();

    /// <summary>
    /// The colour overloads are chosen by the declared type, so a variable typed as Graphic matches
    /// none of them.
    /// </summary>
    public static ColorForLua CheckColor(this Text text) => ColorForLua.CreateColorForLua(Need(text, nameof(text)).Color);
    public static void ResetColor(this Text text, ColorForLua color) => Need(text, nameof(text)).Color = Need(color, nameof(color)).ToColor();

    public static ColorForLua CheckColor(this Image image) => ColorForLua.CreateColorForLua(Need(image, nameof(image)).Color);
    /// <summary>
    /// Restores the colour only; the grey look from SetSelfAndChildrenGray is a material and stays.
    /// </summary>
    public static void ResetColor(this Image image, ColorForLua color) => Need(image, nameof(image)).Color = Need(color, nameof(color)).ToColor();

    public static ColorForLua CheckColor(this RawImage rawImage) => ColorForLua.CreateColorForLua(Need(rawImage, nameof(rawImage)).Color);
    public static void ResetColor(this RawImage rawImage, ColorForLua color) => Need(rawImage, nameof(rawImage)).Color = Need(color, nameof(color)).ToColor();
}

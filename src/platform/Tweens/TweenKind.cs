namespace Tilefall.Platform;

/// <summary>Which property a tween drives; decides how its start value is read and its value written.</summary>
internal enum TweenKind
{
    Fade,
    Fill,
    Scale,
    ScaleY,
    MoveX,
    MoveY,
    Color,
    Volume,
    NumberText,
    Float,
}

namespace ZelkUtils.Interface.VirtualRevista.Areas.Internal;

/// <summary>Which page of the spread a drawn area lies on.</summary>
public enum DrawAreaSide
{
    Left = 0,
    Right = 1,
}

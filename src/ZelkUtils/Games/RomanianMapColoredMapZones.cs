/// <summary>The colours of the map's relief: hills and plateaus, mountains, plains.</summary>
public enum MapColorsEnum
{
    galben = 0,
    maro = 1,
    verde = 2,
}

/// <summary>A relief zone of the map; its colour decides the legend shape drawn on it.</summary>
public class ColoredMapZones : ColoredZone
{
    public MapColorsEnum mapColorsEnum;
}

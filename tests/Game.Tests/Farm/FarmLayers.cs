using Plantas.Platform.Core;

namespace Plantas.Tests.Farm;

/// <summary>The layers the farm fixtures use, named as in the project settings.</summary>
public static class FarmLayers
{
    public const int Floor = 8;
    public const int Planta = 9;
    public const int Player = 11;
    public const int Field = 12;
    public const int FieldTrigger = 13;

    public static void Configure(Layers layers)
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[Floor] = "Floor";
        names[Planta] = "Planta";
        names[10] = "Enemy";
        names[Player] = "Player";
        names[Field] = "Field";
        names[FieldTrigger] = "FieldTrigger";
        layers.Configure(names);
        // As the project settings have it: squares touch nothing, a field's volume hears only the
        // farmer, and the troop walks through the farmer.
        for (int l = 0; l < 32; l++)
        {
            layers.SetCollision(Field, l, false);
            if (l != Player) layers.SetCollision(FieldTrigger, l, false);
        }
        layers.SetCollision(Planta, Player, false);
        layers.SetCollision(Planta, Planta, false);
    }
}

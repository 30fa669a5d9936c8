namespace Convoy.SceneBuilder.Writing;

using static Placement;

/// <summary>
/// The five garage vehicles (the visual model only, +Z forward, wheels on y 0, in the menu's
/// materials) as templates under assets/templates/vehicles: ArmyJeep, ArmouredCar, MilitaryTruck,
/// ArmouredApc, RocketCarrier. <c>VehicleModels.Place(0, "Army Jeep", pos, yaw)</c>.
/// </summary>
public static class VehicleModels
{
    /// <summary>Template name of garage vehicle index 0 to 4.</summary>
    public static string Template(int index)
    {
        var v = Menu.Vehicles.All[index];
        return Library.Use("templates/vehicles", v.Template, $"Garage vehicle {index + 1}, \"{v.Name}\": the model only.",
            () => Menu.Vehicles.Node3(v.Template, children: v.Build()));
    }

    /// <summary>A placement of garage vehicle index 0 to 4.</summary>
    public static JsonObject Place(int index, string name, V3? pos = null, double yaw = 0, double scale = 1, string? id = null, bool active = true) =>
        Placement.Place(Template(index), name, pos: pos, rot: yaw == 0 ? null : (0, yaw, 0), scale: scale == 1 ? null : (scale, scale, scale), id: id, active: active);
}

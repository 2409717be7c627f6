using CityBus.Engine.Core;

namespace CityBus.Game.Game;

// The walkers of the ten pick-up and drop-off levels (set N is level index N - 1). Lists named
// level_N_Pessangers wait at a stop and walk to the bus; lists named level_N_Bus_Pessangers are riders
// placed in the bus, switched on when their group has boarded and made to walk off at their drop.
// Letters tell several groups of one level apart. Each walker carries a WayPointScript.
public sealed partial class PlayerScript
{
    public List<SceneObject> level_1_Pessangers = new();
    public List<SceneObject> level_1_Bus_Pessangers = new();
    public List<SceneObject> level_2_Pessangers = new();
    public List<SceneObject> level_2_Bus_Pessangers = new();
    public List<SceneObject> level_3_Pessangers = new();
    public List<SceneObject> level_3A_Pessangers = new();
    public List<SceneObject> level_3_Bus_Pessangers = new();
    public List<SceneObject> level_3A_Bus_Pessangers = new();
    public List<SceneObject> level_4_Pessangers = new();
    public List<SceneObject> level_4_Bus_Pessangers = new();
    public List<SceneObject> level_4A_Bus_Pessangers = new();
    public List<SceneObject> level_5_Pessangers = new();
    public List<SceneObject> level_5A_Pessangers = new();
    public List<SceneObject> level_5_Bus_Pessangers = new();
    public List<SceneObject> level_5A_Bus_Pessangers = new();
    public List<SceneObject> level_6_Pessangers = new();
    public List<SceneObject> level_6_Bus_Pessangers = new();
    public List<SceneObject> level_7_Pessangers = new();
    public List<SceneObject> level_7A_Pessangers = new();
    public List<SceneObject> level_7B_Pessangers = new();
    public List<SceneObject> level_7_Bus_Pessangers = new();
    public List<SceneObject> level_7A_Bus_Pessangers = new();
    public List<SceneObject> level_8_Pessangers = new();
    public List<SceneObject> level_8_Bus_Pessangers = new();
    public List<SceneObject> level_8A_Bus_Pessangers = new();
    public List<SceneObject> level_9_Pessangers = new();
    public List<SceneObject> level_9A_Pessangers = new();
    public List<SceneObject> level_9_Bus_Pessangers = new();
    public List<SceneObject> level_9A_Bus_Pessangers = new();
    public List<SceneObject> level_10_Pessangers = new();
    public List<SceneObject> level_10_Bus_Pessangers = new();
}

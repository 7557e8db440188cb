using Vorlick.Engine;

namespace Vorlick.Game.Interface;

/// <summary>One entry of the interface table: a name and the object it stands for.</summary>
[Serializable]
public sealed class ObjectInfo
{
    public string name = "";
    public GameObject? Obj;

    public ObjectInfo() { }
    public ObjectInfo(string name, GameObject obj) { this.name = name; Obj = obj; }
}

using Kuon.Engine.Core;

namespace Kuon.Closet;

/// <summary>The character as the outfit code sees it.</summary>
public static class ClosetCharacter
{
    /// <summary>The slot of one worn part: the clothes item and its loaded model object.</summary>
    public sealed class ModelInfo(int id, GameObject? model)
    {
        private int id = id;
        private GameObject? model = model;

        public int Id => id;
        public GameObject? Model => model;

        public void Set(int id, GameObject? model) { this.id = id; this.model = model; }

        public void Delete()
        {
            if (model != null && !model.IsDestroyed) EngineObject.Destroy(model);
            model = null;
        }
    }
}

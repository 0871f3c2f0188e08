/*
 * Tells SceneManager whether loading first unloads the loaded scenes (Single) or keeps them.
 */
namespace Kuon.Engine.Core;

public enum LoadSceneMode { Single = 0, Additive = 1 }

/*
 * Separates making an object from calling an instance or static method.
 */
namespace Kuon.TestSupport;

public enum PluginCallKind { Create, Call, StaticCall }

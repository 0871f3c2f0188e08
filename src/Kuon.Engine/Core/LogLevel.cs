/*
 * Severities for log entries, with Exception kept apart from plain Error.
 */
namespace Kuon.Engine.Core;

public enum LogLevel { Info, Warning, Error, Exception }

"""Writes JSON the way the hand-kept content files read: short objects and arrays on one line, longer
ones broken with two-space indents and their short members packed onto lines up to the width."""
import json

WIDTH = 120


def dumps(value, indent=0):
    return _emit(value, indent) + "\n"


def _inline(v):
    if isinstance(v, dict):
        return "{" + ", ".join(f"{json.dumps(k)}: {_inline(x)}" for k, x in v.items()) + "}"
    if isinstance(v, list):
        return "[" + ", ".join(_inline(x) for x in v) + "]"
    return json.dumps(v)


def _emit(v, indent):
    flat = _inline(v)
    if indent + len(flat) <= WIDTH or not isinstance(v, (dict, list)) or len(v) == 0:
        return flat
    pad = " " * (indent + 2)
    if isinstance(v, dict):
        items = [(f"{json.dumps(k)}: ", x) for k, x in v.items()]
        open_, close = "{", "}"
    else:
        items = [("", x) for x in v]
        open_, close = "[", "]"
    lines, line = [], ""
    for i, (key, x) in enumerate(items):
        comma = "," if i + 1 < len(items) else ""
        piece = key + _inline(x)
        simple = not isinstance(x, (dict, list)) or len(pad) + len(piece) + 1 <= WIDTH
        if simple and not (isinstance(x, dict) and isinstance(v, list)):
            if line and len(pad) + len(line) + 2 + len(piece) + len(comma) <= WIDTH:
                line += ", " + piece
            else:
                if line:
                    lines.append(pad + line + ",")
                line = piece
            continue
        if line:
            lines.append(pad + line + ",")
            line = ""
        body = _emit(x, indent + 2)
        if len(pad) + len(key) + len(_inline(x)) <= WIDTH:
            lines.append(pad + key + _inline(x) + comma)
        else:
            lines.append(pad + key + body + comma)
    if line:
        lines.append(pad + line)
    return open_ + "\n" + "\n".join(lines) + "\n" + " " * indent + close

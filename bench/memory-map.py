#!/usr/bin/env python3
"""Runs a program and tells where its resident memory lies at its peak.

    memory-map.py [--label NAME] [--detail] -- COMMAND...

Samples /proc/PID/smaps every 20 ms while the program runs, keeps the sample with the most resident
memory (none above the kernel's own peak), and prints one line "peak NAME PEAK_KB sampled SAMPLE_KB kind=KB ...": the peak as the kernel
counts it, the largest sample, and where that sample lies by the kinds of mapping:
the shader compiler (libLLVM), Mesa's driver, the GL loaders, the program itself, raylib, the other
libraries, the X shared-memory image, the runtime's managed heap, malloc's main heap and its thread
arenas, thread stacks, and other anonymous memory (Mesa's compiled shaders and large malloc blocks among it).
"""
import os
import re
import subprocess
import sys
import time
from collections import Counter

ARENA = 64 << 20
HEADER = re.compile(r'^([0-9a-f]+)-([0-9a-f]+) (\S+) \S+ \S+ \S+\s*(.*)$')


def read_maps(pid):
    """The mappings as (start, end, perms, name, rss_kb), or None once the process is gone."""
    try:
        with open(f'/proc/{pid}/smaps') as f:
            text = f.read()
    except OSError:
        return None
    maps = []
    for line in text.splitlines():
        m = HEADER.match(line)
        if m:
            maps.append([int(m.group(1), 16), int(m.group(2), 16), m.group(3), m.group(4).strip(), 0])
        elif line.startswith('Rss:') and maps:
            maps[-1][4] = int(line.split()[1])
    return maps


def file_kind(name, program):
    base = os.path.basename(name)
    if 'LLVM' in base:
        return 'llvm'
    if base.startswith(('libgallium', 'swrast', 'kms_swrast')) or '_dri.so' in base:
        return 'mesa'
    if base.startswith(('libGL', 'libEGL', 'libglapi', 'libgbm', 'libdrm')):
        return 'gl'
    if base == program:
        return 'program'
    if base.startswith('libraylib'):
        return 'raylib'
    if base.startswith('SYSV'):
        return 'x-shm'
    return 'libs'


def classify(maps, program):
    """Resident kilobytes by kind for one sample."""
    kinds = Counter()
    # The managed heap reserves one large range and commits regions inside it: the run of anonymous
    # mappings that touch one another around its largest reserved piece.
    heap = set()
    for i, (start, end, perms, name, rss) in enumerate(maps):
        if not name and perms.startswith('---') and end - start >= 1 << 30:
            j = i
            while j > 0 and not maps[j - 1][3] and maps[j - 1][1] == maps[j][0]:
                j -= 1
            k = i
            while k + 1 < len(maps) and not maps[k + 1][3] and maps[k + 1][0] == maps[k][1]:
                k += 1
            heap.update(range(j, k + 1))
    for i, (start, end, perms, name, rss) in enumerate(maps):
        if not rss:
            continue
        if name == '[heap]':
            kind = 'malloc-main'
        elif name == '[stack]':
            kind = 'stacks'
        elif name.startswith('/') or name.startswith('SYSV'):
            kind = file_kind(name, program)
        elif name.startswith('['):
            kind = 'other'
        elif i in heap:
            kind = 'managed-heap'
        elif start % ARENA == 0 and i + 1 < len(maps) and maps[i + 1][2].startswith('---') \
                and maps[i + 1][0] == end and (maps[i + 1][1] - start) == ARENA:
            kind = 'malloc-arenas'
        elif i > 0 and maps[i - 1][2].startswith('---') and maps[i - 1][1] == start \
                and maps[i - 1][1] - maps[i - 1][0] <= 64 << 10 and not maps[i - 1][3]:
            kind = 'stacks'
        else:
            kind = 'anon-other'
        kinds[kind] += rss
    return kinds


def main():
    args = sys.argv[1:]
    label, detail = None, False
    while args and args[0] != '--':
        if args[0] == '--label':
            label, args = args[1], args[2:]
        elif args[0] == '--detail':
            detail, args = True, args[1:]
        else:
            sys.exit(f'memory-map: unknown option {args[0]}')
    command = args[1:]
    if not command:
        sys.exit(__doc__)
    program = os.path.basename(command[0])
    proc = subprocess.Popen(command, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    samples = []
    while True:
        # The kernel's own high-water mark comes with the exit; the samples say where the memory lay.
        pid, status, usage = os.wait4(proc.pid, os.WNOHANG)
        if pid:
            break
        maps = read_maps(proc.pid)
        if maps:
            kinds = classify(maps, program)
            samples.append((sum(kinds.values()), kinds, maps))
        time.sleep(0.02)
    proc.returncode = os.waitstatus_to_exitcode(status)
    # A read of smaps is not one instant: mappings that move while it is read (the managed heap's, as it
    # compacts) may be counted twice, so a sample above the kernel's peak (and its lag) is not believed.
    believable = [s for s in samples if s[0] <= usage.ru_maxrss * 1.01] or samples or [(0, Counter(), [])]
    best_total, best, best_maps = max(believable, key=lambda s: s[0])
    figures = ' '.join(f'{k}={v}' for k, v in sorted(best.items(), key=lambda kv: -kv[1]))
    print(f'peak {label or program} {usage.ru_maxrss} sampled {best_total} {figures}')
    if detail:
        for start, end, perms, name, rss in sorted(best_maps, key=lambda m: -m[4])[:25]:
            print(f'  {rss:8d} KB {(end - start) >> 10:10d} KB {perms} {name or "(anonymous)"}')
    return proc.returncode


if __name__ == '__main__':
    sys.exit(main())

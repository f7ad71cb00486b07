#!/usr/bin/env python3
"""Beat F-measure at +-70 ms: fmeasure.py REFERENCE ESTIMATE (one time in seconds per line each).

Each estimated beat may match at most one reference beat within the tolerance; beats in the first 5 s are left
out of both lists, as is usual for beat-tracking scores. Prints the F-measure, precision and recall."""
import sys

TOLERANCE = 0.07
SKIP = 5.0


def read(path):
    with open(path) as f:
        return [float(line.split()[0]) for line in f if line.strip()]


def fmeasure(reference, estimate):
    reference = [t for t in reference if t >= SKIP]
    estimate = [t for t in estimate if t >= SKIP]
    if not reference or not estimate:
        return 0.0, 0.0, 0.0
    hits, j = 0, 0
    used = [False] * len(estimate)
    for r in reference:
        while j < len(estimate) and estimate[j] < r - TOLERANCE:
            j += 1
        k = j
        while k < len(estimate) and estimate[k] <= r + TOLERANCE:
            if not used[k]:
                used[k] = True
                hits += 1
                break
            k += 1
    precision = hits / len(estimate)
    recall = hits / len(reference)
    f = 0.0 if hits == 0 else 2 * precision * recall / (precision + recall)
    return f, precision, recall


if __name__ == "__main__":
    f, p, r = fmeasure(read(sys.argv[1]), read(sys.argv[2]))
    print(f"{f:.3f} {p:.3f} {r:.3f}")
